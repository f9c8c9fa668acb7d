/*
 * Presents one promotion group on its GameObject; assigning moreGameGroup starts it all. The
 * setter marks the group as displaying, counts the play, tells onDisplay listeners, hooks up the
 * button, fills the texts and starts the video. OnDestroy takes back what the setter claimed: the
 * click listener, the group's Displaying state and the temporary render texture.
 */
using Engine;
using Engine.Diagnostics;
using Engine.UI;

namespace MoreGame;

/// <summary>
/// An advert on screen: its texts, its video playing in a loop, and a tap that opens the store link.
/// At most one exists; when it goes, its slot fetches again.
/// </summary>
public sealed class MoreGameView : Behaviour
{
    public static MoreGameView? sLastMoreGameView;
    public static event Action<MoreGameGroup>? onDisplay;
    public static event Action<MoreGameGroup>? onClick;

    public RenderTexture? mVideoRT;
    public MoreGameGroup? mMoreGameGroup;
    Button? _button;

    public MoreGameGroup? moreGameGroup
    {
        get => mMoreGameGroup;
        set
        {
            // Null is ignored, not treated as "clear": the advert already shown stays as it is.
            if (value is null)
                return;
            mMoreGameGroup = value;
            value.state = MoreGameState.Displaying;
            value.playTimes++;
            // Listeners run after the state and play count change but before the texts and video
            // are set, so an exception from one leaves the advert blank.
            onDisplay?.Invoke(value);
            _button = GetComponent<Button>();
            _button?.OnClick.AddListener(OnClick);
            SetText("Description", value.material.description);
            SetText("Title", value.material.title);
            PlayVideo(value.material.videoFilePath);
        }
    }

    protected override void Awake() => sLastMoreGameView = this;

    public void OnClick()
    {
        if (mMoreGameGroup is not { } group)
            return;
        Application.OpenUrl(group.material.url);
        EngineLog.Info("OpenURL:" + group.material.url);
        onClick?.Invoke(group);
    }

    /// <summary>Sets the text of the child named <paramref name="nodeName"/>, when it has a text.</summary>
    public void SetText(string nodeName, string text)
    {
        if (Core.Util.Utils.GetChildByName(Transform, nodeName)?.GameObject.GetComponent<Text>() is { } label)
            label.Value = text;
    }

    void PlayVideo(string file)
    {
        var node = Core.Util.Utils.GetChildByName(Transform, "VideoPlayer")?.GameObject;
        if (node?.GetComponent<VideoPlayer>() is not { } player || node.GetComponent<RawImage>() is not { } image || node.Transform is not RectTransform rect)
        {
            EngineLog.Error($"[MoreGameView] {Name} has no \"VideoPlayer\" child with a video player, a raw image and a rectangle");
            return;
        }
        var size = rect.Rect;
        // The casts drop fractions and Math.Max keeps each side at one pixel or more: 320.7 by 0.4
        // gives 320 by 1.
        mVideoRT = RenderTexture.GetTemporary(Math.Max(1, (int)size.Width), Math.Max(1, (int)size.Height));
        image.Color = Color.White;
        image.Texture = mVideoRT;
        player.TargetTexture = mVideoRT;
        player.Url = file;
        player.IsLooping = true;
        player.Play();
    }

    protected override void OnDestroy()
    {
        // A newer view may have replaced this one in Awake already; its registration must survive.
        if (sLastMoreGameView == this)
            sLastMoreGameView = null;
        _button?.OnClick.RemoveListener(OnClick);
        // A group destroyed before its view is left untouched.
        if (mMoreGameGroup is { IsDestroyed: false } group)
            group.state = MoreGameState.Free;
        RenderTexture.ReleaseTemporary(mVideoRT);
        mVideoRT = null;
    }
}
