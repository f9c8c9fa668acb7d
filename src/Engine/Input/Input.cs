using System.ComponentModel;
using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the current frame: the mouse, the wheel, keys, named axes and buttons, and the fingers
/// on the screen. The mouse's primary button is finger 0; a right-button drag and the wheel make the
/// two-finger pan and pinch of a touch screen. A press released within one frame counts as held for that
/// frame and released in the next, so no press is lost.
/// </summary>
/// <remarks>
/// A backend feeds one <see cref="InputSnapshot"/> a frame through <see cref="BeginFrame"/> before the
/// world steps; the snapshot's touches add fingers of their own.
/// </remarks>
public static class Input
{
    static readonly Dictionary<string, VirtualAxis> s_axes = VirtualAxis.Defaults.ToDictionary(a => a.Name, StringComparer.Ordinal);
    static readonly Dictionary<string, float> s_smoothed = new(StringComparer.Ordinal);

    static HashSet<KeyCode> s_held = [];
    static HashSet<KeyCode> s_down = [];
    static HashSet<KeyCode> s_up = [];
    static MouseButtons s_buttonsHeld, s_buttonsDown, s_buttonsUp;
    static Vector2 s_mousePosition, s_mouseDelta, s_scroll;
    static bool s_hasMousePosition;
    static Touch[] s_touches = [];
    static readonly TouchTracker s_tracker = new();
    static readonly DesktopTouches s_desktop = new();
    static readonly List<TouchPoint> s_heldFingers = [];
    static float s_deltaTime;

    /// <summary>The mouse's position in pixels from the screen's lower-left corner; z is 0.</summary>
    public static Vector3 MousePosition => new(s_mousePosition, 0);

    /// <summary>Wheel movement this frame in notches.</summary>
    public static Vector2 MouseScrollDelta => s_scroll;

    /// <summary>The text typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    /// <summary>Whether any key or mouse button is held.</summary>
    public static bool AnyKey => s_held.Count > 0 || s_buttonsHeld != MouseButtons.None;

    /// <summary>Whether any key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => s_down.Count > 0 || s_buttonsDown != MouseButtons.None;

    /// <summary>Fingers of this frame, those lifted in it included.</summary>
    public static int TouchCount => s_touches.Length;

    /// <summary>Fingers of this frame in ascending id, those lifted in it (phase ended) included.</summary>
    public static IReadOnlyList<Touch> Touches => s_touches;

    /// <summary>The finger with id <paramref name="fingerId"/> in this frame, if it is on the screen or was lifted in it.</summary>
    public static bool TryGetTouchByFingerId(int fingerId, out Touch touch)
    {
        foreach (var t in s_touches)
        {
            if (t.FingerId == fingerId)
            {
                touch = t;
                return true;
            }
        }
        touch = default;
        return false;
    }

    /// <summary>Finger <paramref name="index"/> on the screen (from 0, below <see cref="TouchCount"/>).</summary>
    public static Touch GetTouch(int index) =>
        (uint)index < (uint)s_touches.Length ? s_touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"There are {s_touches.Length} touches this frame.");

    /// <summary>Whether mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (s_buttonsHeld & Bit(button)) != 0;

    /// <summary>Whether mouse button <paramref name="button"/> went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => (s_buttonsDown & Bit(button)) != 0;

    /// <summary>Whether mouse button <paramref name="button"/> went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => (s_buttonsUp & Bit(button)) != 0;

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => MouseBit(key) is { } b ? (s_buttonsHeld & b) != 0 : s_held.Contains(key);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => MouseBit(key) is { } b ? (s_buttonsDown & b) != 0 : s_down.Contains(key);

    /// <summary>Whether <paramref name="key"/> went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => MouseBit(key) is { } b ? (s_buttonsUp & b) != 0 : s_up.Contains(key);

    /// <exception cref="ArgumentException">No key has that name.</exception>
    /// <summary>Whether the key of that name ("space", "a", "left shift") is held; an unknown name is an error.</summary>
    public static bool GetKey(string name) => GetKey(ParseKey(name));

    /// <summary>Whether the key of that name went down this frame.</summary>
    public static bool GetKeyDown(string name) => GetKeyDown(ParseKey(name));

    /// <summary>Whether the key of that name went up this frame.</summary>
    public static bool GetKeyUp(string name) => GetKeyUp(ParseKey(name));

    /// <summary>The smoothed value of a named axis, from -1 to 1 for key axes.</summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public static float GetAxis(string name)
    {
        var axis = Axis(name);
        return axis.IsKeyAxis ? s_smoothed.GetValueOrDefault(name) : GetAxisRaw(name);
    }

    /// <summary>The unsmoothed value of a named axis: -1, 0 or 1 for key axes.</summary>
    public static float GetAxisRaw(string name)
    {
        var axis = Axis(name);
        return axis.From switch
        {
            VirtualAxis.Source.MouseX => s_mouseDelta.X * axis.Sensitivity,
            VirtualAxis.Source.MouseY => s_mouseDelta.Y * axis.Sensitivity,
            VirtualAxis.Source.ScrollWheel => s_scroll.Y * axis.Sensitivity,
            _ => (axis.Positive.Any(GetKey) ? 1f : 0f) - (axis.Negative.Any(GetKey) ? 1f : 0f),
        };
    }

    /// <summary>Whether a key of the named button ("Fire1", "Jump", "Submit", "Cancel") is held.</summary>
    public static bool GetButton(string name) => Axis(name).Positive.Any(GetKey);

    /// <summary>Whether a key of the named button went down this frame.</summary>
    public static bool GetButtonDown(string name) => Axis(name).Positive.Any(GetKeyDown);

    /// <summary>Whether a key of the named button went up this frame.</summary>
    public static bool GetButtonUp(string name) => Axis(name).Positive.Any(GetKeyUp);

    /// <summary>Takes the input of a new frame of <paramref name="deltaTime"/> seconds; the host's frame loop calls it, never a script.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void BeginFrame(InputSnapshot snapshot, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        s_deltaTime = float.IsFinite(deltaTime) && deltaTime > 0 ? deltaTime : 0;

        var held = new HashSet<KeyCode>(snapshot.HeldKeys);
        held.UnionWith(snapshot.PressedKeys);
        s_down = [.. snapshot.PressedKeys.Concat(held.Except(s_held))];
        s_up = [.. s_held.Except(held)];
        s_held = held;

        var buttons = snapshot.HeldButtons | snapshot.PressedButtons;
        s_buttonsDown = snapshot.PressedButtons | (buttons & ~s_buttonsHeld);
        s_buttonsUp = s_buttonsHeld & ~buttons;
        s_buttonsHeld = buttons;

        s_mouseDelta = s_hasMousePosition ? snapshot.MousePosition - s_mousePosition : Vector2.Zero;
        s_mousePosition = snapshot.MousePosition;
        s_hasMousePosition = true;
        s_scroll = snapshot.Scroll;
        InputString = snapshot.Typed;

        s_touches = s_tracker.Update(HeldFingers(snapshot), s_deltaTime, static id => id == 0 ? s_mousePosition : null, snapshot.CancelTouches);
        SmoothKeyAxes();
        Gestures.Fingers.Update();
    }

    /// <summary>Forgets all input, as at start; for the host, never a script.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Reset()
    {
        s_held = [];
        s_down = [];
        s_up = [];
        s_buttonsHeld = s_buttonsDown = s_buttonsUp = MouseButtons.None;
        s_mousePosition = s_mouseDelta = s_scroll = Vector2.Zero;
        s_hasMousePosition = false;
        s_touches = [];
        s_tracker.Reset();
        s_desktop.Reset();
        Gestures.Fingers.Reset();
        s_smoothed.Clear();
        InputString = "";
    }

    static List<TouchPoint> HeldFingers(InputSnapshot snapshot)
    {
        s_heldFingers.Clear();
        if ((s_buttonsHeld & MouseButtons.Left) != 0)
            s_heldFingers.Add(new TouchPoint(0, s_mousePosition));
        s_desktop.Update(s_mousePosition, (s_buttonsHeld & MouseButtons.Right) != 0, s_scroll.Y, OverUserInterface, s_heldFingers);
        s_heldFingers.AddRange(snapshot.Touches);
        return s_heldFingers;
    }

    static bool OverUserInterface(Vector2 point) => EventSystems.EventSystem.Current is { } events && events.RaycastAll(point).Count > 0;

    static void SmoothKeyAxes()
    {
        foreach (var axis in s_axes.Values)
        {
            if (!axis.IsKeyAxis)
                continue;
            float target = GetAxisRaw(axis.Name);
            float value = s_smoothed.GetValueOrDefault(axis.Name);
            if (target != 0 && value != 0 && MathF.Sign(target) != MathF.Sign(value))
                value = 0;
            float rate = target != 0 ? axis.Sensitivity : axis.Gravity;
            s_smoothed[axis.Name] = MoveTowards(value, target, rate * s_deltaTime);
        }
    }

    static float MoveTowards(float value, float target, float step) =>
        MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;

    static VirtualAxis Axis(string name) =>
        s_axes.TryGetValue(name ?? "", out var axis) ? axis : throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name));

    static KeyCode ParseKey(string name) =>
        KeyNames.TryParse(name, out var key) ? key : throw new ArgumentException($"Input key named '{name}' is unknown.", nameof(name));

    static MouseButtons Bit(int button) => button is >= 0 and <= 2 ? (MouseButtons)(1 << button) : MouseButtons.None;

    static MouseButtons? MouseBit(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2 ? Bit(key - KeyCode.Mouse0) : null;
}
