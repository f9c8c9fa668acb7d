using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace TestSupport;

/// <summary>A fresh world with a 400 × 300 screen, an event system and a canvas, and frames driven by pointer input.</summary>
public sealed class UiScene
{
    public const float FrameSeconds = 1 / 30f;

    /// <summary>Where the pointer rests when a frame has it over nothing.</summary>
    public static readonly Vector2 Away = new(399, 299);

    public UiScene()
    {
        World.Reset();
        Input.Reset();
        Screen.UpdateSize(400, 300);
        new GameObject("events").AddComponent<EventSystem>();
        Canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        Frame(Away);
    }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A rectangle whose lower-left corner is at (<paramref name="x"/>, <paramref name="y"/>) of its parent's lower-left corner.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float width, float height)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)go.Transform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static void Frame(Vector2 position, bool held = false, params TouchPoint[] touches)
    {
        Input.BeginFrame(new InputSnapshot
        {
            MousePosition = position,
            HeldButtons = held ? MouseButtons.Left : MouseButtons.None,
            Touches = touches,
        }, FrameSeconds);
        World.Current.Step(FrameSeconds);
    }

    public static void Frames(int count, Vector2? position = null, bool held = false)
    {
        for (int i = 0; i < count; i++)
            Frame(position ?? Away, held);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> held frames to <paramref name="to"/> and releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Frame(from);
        Frame(from, held: true);
        for (int i = 1; i <= steps; i++)
            Frame(Vector2.Lerp(from, to, i / (float)steps), held: true);
        Frame(to);
    }
}
