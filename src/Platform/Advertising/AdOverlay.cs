/*
 * Runs one advert from opening to closing. Open makes the canvas, stores the callbacks and has
 * Build lay out the parts; Update then adds up played time until it reaches Duration, when
 * EndCountdown swaps the buttons and reports the end. Close works only after that point and Skip
 * only before it, and both leave through Finish, which reports the closing. AdMediation supplies
 * the callbacks and turns them into its events.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Advertising;

/// <summary>
/// A full-window advert: a playing "video" with a countdown, a click area, and a close button once
/// the countdown is over. A rewarded advert can also be skipped during the countdown, which forfeits
/// the reward. It blocks pointer events to the game below while it shows, and counts in unscaled time.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    const int SortingOrder = 32000;
    static readonly Color s_backdrop = new(0.05f, 0.06f, 0.1f, 0.96f);
    static readonly Color s_screen = Color.FromBytes(0x1F, 0x3A, 0x5F);
    static readonly Color s_stripe = Color.FromBytes(0xF2, 0xB1, 0x34);
    static readonly Color s_action = Color.FromBytes(0x2E, 0x8B, 0x57);
    static readonly Color s_close = Color.FromBytes(0x80, 0x80, 0x80);

    AdUnit _unit;
    Action? _onCountdownEnd, _onClose, _onClick;
    Text? _countdown;
    Image? _progress;
    GameObject? _closeButton, _skipButton;
    /// <summary>
    /// Can pass Duration by part of a frame, which is why SecondsLeft is clamped at zero.
    /// </summary>
    float _played;

    public AdUnit Unit => _unit;

    /// <summary>Seconds the advert runs before it can be closed.</summary>
    public float Duration { get; private set; }

    public float SecondsLeft => Math.Max(0, Duration - _played);

    public bool CountdownOver => _played >= Duration;

    public bool IsClosed { get; private set; }

    /// <summary>Opens an advert of <paramref name="unit"/> that runs <paramref name="seconds"/> seconds.</summary>
    internal static AdOverlay Open(AdUnit unit, float seconds, Action onCountdownEnd, Action onClose, Action onClick)
    {
        var canvas = AdCanvas.Create("_ad_overlay_", SortingOrder);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay._unit = unit;
        // A negative length becomes 0, which makes CountdownOver true from the start.
        overlay.Duration = Math.Max(0, seconds);
        overlay._onCountdownEnd = onCountdownEnd;
        overlay._onClose = onClose;
        overlay._onClick = onClick;
        // Must come after the assignments above: Build reads the unit and the duration to choose
        // the texts, the skip button and the starting state, and may already call onCountdownEnd.
        overlay.Build(canvas.RectTransform);
        return overlay;
    }

    /// <summary>The player taps the advert.</summary>
    public void ClickThrough()
    {
        if (!IsClosed)
            _onClick?.Invoke();
    }

    /// <summary>The close button: only once the countdown is over.</summary>
    public bool Close()
    {
        if (IsClosed || !CountdownOver)
            return false;
        Finish();
        return true;
    }

    /// <summary>Leaves a rewarded advert before its end; the reward is forfeited.</summary>
    public bool Skip()
    {
        // Finish is called without EndCountdown, so onCountdownEnd, which AdMediation uses to
        // raise the reward, does not run for a skipped video.
        if (IsClosed || CountdownOver || _unit != AdUnit.RewardedVideo)
            return false;
        Finish();
        return true;
    }

    protected override void Update()
    {
        // Once the countdown is over this stops further ticks; without it EndCountdown would run
        // again each frame and repeat the reward.
        if (IsClosed || CountdownOver)
            return;
        _played += Time.UnscaledDeltaTime;
        // The bar fills with the share played: 2 s of a 5 s advert gives 0.4.
        if (_progress is not null)
            _progress.FillAmount = Duration > 0 ? _played / Duration : 1;
        if (CountdownOver)
            EndCountdown();
        else
            ShowSecondsLeft();
    }

    void Build(RectTransform root)
    {
        AdCanvas.Panel(AdCanvas.Stretch("Backdrop", root, Vector2.Zero, Vector2.One), s_backdrop);

        var screen = AdCanvas.Place("Video", root, new Vector2(0.5f, 0.5f), new Vector2(640, 300), new Vector2(0, 20));
        AdCanvas.Button(screen, "", s_screen, ClickThrough);
        _progress = AdCanvas.Panel(AdCanvas.Place("Progress", screen, new Vector2(0, 0), new Vector2(640, 8), Vector2.Zero), s_stripe);
        // The strip lies over the video's button, so it must let taps through to it.
        _progress.RaycastTarget = false;
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progress.FillAmount = CountdownOver ? 1 : 0;
        AdCanvas.Label(AdCanvas.Place("Headline", screen, new Vector2(0.5f, 0.5f), new Vector2(600, 60), new Vector2(0, 30)),
            "Brass Canyon Deluxe", 40, Color.White);
        AdCanvas.Label(AdCanvas.Place("Tagline", screen, new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(0, -30)),
            _unit == AdUnit.RewardedVideo ? "Watch to the end for your reward" : "Advertisement", 24, Color.White);

        AdCanvas.Button(AdCanvas.Place("LearnMore", root, new Vector2(0.5f, 0), new Vector2(260, 56), new Vector2(0, 40)),
            "Learn more", s_action, ClickThrough);

        _countdown = AdCanvas.Label(AdCanvas.Place("Countdown", root, new Vector2(1, 1), new Vector2(260, 48), new Vector2(-20, -20)),
            "", 24, Color.White, TextAnchor.MiddleRight);
        _closeButton = AdCanvas.Button(AdCanvas.Place("Close", root, new Vector2(1, 1), new Vector2(140, 48), new Vector2(-20, -20)),
            "Close", s_close, () => Close()).GameObject;
        // The close button sits in the same corner as the countdown text, so it stays hidden until
        // EndCountdown swaps the two.
        _closeButton.SetActive(false);
        if (_unit == AdUnit.RewardedVideo)
        {
            _skipButton = AdCanvas.Button(AdCanvas.Place("Skip", root, new Vector2(0, 1), new Vector2(140, 48), new Vector2(20, -20)),
                "Skip", s_close, () => Skip()).GameObject;
        }
        // With a duration of 0 the countdown ends here, so onCountdownEnd runs before Open has
        // returned.
        if (CountdownOver)
            EndCountdown();
        else
            ShowSecondsLeft();
    }

    void ShowSecondsLeft()
    {
        if (_countdown is null)
            return;
        // Rounding up shows 4.2 s left as 5, and the text never reads 0 while the countdown is
        // still running.
        string seconds = ((int)MathF.Ceiling(SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        _countdown.Value = _unit == AdUnit.RewardedVideo ? "Reward in " + seconds + " s" : "Close in " + seconds + " s";
    }

    void EndCountdown()
    {
        _countdown?.GameObject.SetActive(false);
        _skipButton?.SetActive(false);
        _closeButton?.SetActive(true);
        _onCountdownEnd?.Invoke();
    }

    void Finish()
    {
        // Set before the callback because AdMediation.Showing checks it: the availability reported
        // from onClose then no longer counts this advert as on screen.
        IsClosed = true;
        Destroy(GameObject);
        _onClose?.Invoke();
    }
}
