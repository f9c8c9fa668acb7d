/*
 * Runs the gallery without input: every frame it advances its own clock and starts whichever
 * actions have come due. The scene builder fills the properties, and a part left null is skipped.
 * The wheel alone needs state between frames, because its result is written once, after the spin
 * has ended.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Wraper;

namespace App;

/// <summary>Keeps the gallery moving: pages the snapping list, jumps the long list, counts coins, spins the wheel, varies the chart and sends rewards.</summary>
sealed class GalleryDemo : Behaviour
{
    /// <summary>
    /// The fixed seed repeats the same number sequence in every run; which action gets which number
    /// depends on the order in which they come due.
    /// </summary>
    readonly Random _random = new(14);
    float _clock;
    float _nextPage = 2.5f, _nextJump = 3, _nextSpin = 1, _nextStats = 2, _nextBurst = 1.5f, _nextCount;
    int _coins;
    /// <summary>
    /// Equal to the values the scene first draws, so the first tween starts from the shape on
    /// screen.
    /// </summary>
    float[] _stats = [0.9f, 0.6f, 0.8f, 0.4f, 0.7f, 0.5f];
    /// <summary>
    /// Starts true so that no result is announced before the first spin.
    /// </summary>
    bool _reported = true;

    public ScrollSnap? Snap { get; set; }
    public RecyclingListView? Rows { get; set; }
    public ImageNum? Coins { get; set; }
    public ImageNum? Damage { get; set; }
    public FlyingRewardDemo? Reward { get; set; }
    public SpineWheel? Wheel { get; set; }
    public Text? WheelResult { get; set; }
    public PolyganImage? Chart { get; set; }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        // Due comes first and restarts the timer even while the user drags, so a skipped page
        // waits a full period. The remainder wraps the last card to the first: with six, 5 leads
        // to 0.
        if (Due(ref _nextPage, 2.5f) && Snap is { } snap && snap.scrollRect is { Dragging: false })
            snap.SnapTo((snap.index + 1) % snap.GetCountChildActive());
        if (Due(ref _nextJump, 3.5f) && Rows is { } rows && rows.GetComponent<ScrollRect>() is { Dragging: false })
            rows.ScrollToCell(_random.Next(rows.TotalCount), 6000);
        if (Due(ref _nextCount, 0.15f))
        {
            _coins += _random.Next(1, 40);
            Coins?.SetNum(_coins);
            Damage?.SetNum("-" + _random.Next(1, 999) + "." + _random.Next(10));
        }
        if (Due(ref _nextBurst, 3))
            Reward?.Burst();
        if (Wheel is { } wheel)
        {
            if (!wheel.spinning && !_reported)
            {
                _reported = true;
                if (WheelResult is { } result)
                    result.Value = $"landed on slot {wheel.itemNumber + 1}";
            }
            if (Due(ref _nextSpin, 7) && !wheel.spinning)
            {
                _reported = false;
                wheel.Wheel(_random.Next(8));
                if (WheelResult is { } result)
                    result.Value = "spinning…";
            }
        }
        if (Due(ref _nextStats, 2) && Chart is { } chart)
        {
            // The tween needs its own copies of both references, since _stats already points to
            // the new target while it runs.
            var from = _stats;
            var to = Enumerable.Range(0, 6).Select(_ => 0.3f + 0.7f * (float)_random.NextDouble()).ToArray();
            _stats = to;
            Tweens.To(chart, () => 0f, t => chart.DrawPolygon(6, [.. from.Zip(to, (a, b) => a + (b - a) * t)]), 1, 0.6f);
        }
    }

    bool Due(ref float next, float period)
    {
        if (_clock < next)
            return false;
        // Counts from now, not from the missed time: a 2.5 second action run at 2.6 is next due at
        // 5.1, so a long frame causes no burst of repeats.
        next = _clock + period;
        return true;
    }
}
