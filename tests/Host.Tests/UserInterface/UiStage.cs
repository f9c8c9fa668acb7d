using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Host.Tests.UserInterface;

/// <summary>A fresh world with a 400 × 300 screen, an event system and a canvas; frames advance with the pointer where a test puts it.</summary>
sealed class UiStage
{
    public const float FrameSeconds = 1 / 30f;

    public UiStage()
    {
        World.Reset();
        Input.Reset();
        Screen.UpdateSize(400, 300);
        new GameObject("events").AddComponent<EventSystem>();
        Canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        Frame(new Vector2(399, 299));
    }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>A rectangle with its lower-left corner at (<paramref name="x"/>, <paramref name="y"/>) of its parent's lower-left corner.</summary>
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

    public static void Frame(Vector2 position, bool held = false, float seconds = FrameSeconds)
    {
        Input.BeginFrame(new InputSnapshot { MousePosition = position, HeldButtons = held ? MouseButtons.Left : MouseButtons.None }, seconds);
        World.Current.Step(seconds);
    }

    public static void Frames(int count, Vector2? position = null, bool held = false)
    {
        for (int i = 0; i < count; i++)
            Frame(position ?? new Vector2(399, 299), held);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Frame(from);
        Frame(from, held: true);
        for (int i = 1; i <= steps; i++)
            Frame(Vector2.Lerp(from, to, i / (float)steps), held: true);
        Frame(to);
    }
}
