using System.Numerics;

namespace Engine;

/// <summary>
/// What a backend saw of the input devices during one frame: the state at the end of the frame and the
/// presses that happened in it, so that a press released within the same frame is still seen.
/// </summary>
public sealed record InputSnapshot
{
    public static readonly InputSnapshot Empty = new();

    /// <summary>Pointer position in screen pixels from the lower-left corner.</summary>
    public Vector2 MousePosition { get; init; }

    public MouseButtons HeldButtons { get; init; }

    /// <summary>Buttons pressed during the frame, whether or not still held.</summary>
    public MouseButtons PressedButtons { get; init; }

    /// <summary>Wheel movement in notches; y positive away from the user.</summary>
    public Vector2 Scroll { get; init; }

    public IReadOnlySet<KeyCode> HeldKeys { get; init; } = new HashSet<KeyCode>();

    /// <summary>Keys pressed during the frame, whether or not still held.</summary>
    public IReadOnlySet<KeyCode> PressedKeys { get; init; } = new HashSet<KeyCode>();

    /// <summary>
    /// Fingers on a touch screen at the end of the frame, each id once; tests and the headless harness
    /// drive touches through it. Ids 0 and from 1000 up are taken by the mouse.
    /// </summary>
    public IReadOnlyList<TouchPoint> Touches { get; init; } = [];

    /// <summary>
    /// The system took the fingers away during the frame (the window lost focus): every finger on the
    /// screen ends as canceled, and one still held counts again only after it has been lifted.
    /// </summary>
    public bool CancelTouches { get; init; }

    /// <summary>Characters typed during the frame.</summary>
    public string Typed { get; init; } = "";
}
