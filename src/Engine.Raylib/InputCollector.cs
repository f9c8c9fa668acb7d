using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Gathers input from every poll of the window's events between two frames. The window library only
/// sees a mouse press that is still held when it polls, so the backend polls every few milliseconds
/// while it waits for the next frame, presses seen in any poll count for the frame, and a press the
/// display reported that the window library missed (pressed and released between two polls) counts too.
/// </summary>
sealed class InputCollector(RawButtonPresses? raw)
{
    static readonly (MouseButton Button, MouseButtons Flag)[] s_buttons =
        [(MouseButton.Left, MouseButtons.Left), (MouseButton.Right, MouseButtons.Right), (MouseButton.Middle, MouseButtons.Middle)];

    readonly HashSet<KeyCode> _pressedKeys = [];
    readonly StringBuilder _typed = new();
    MouseButtons _pressedButtons;
    MouseButtons _seenLastPoll, _rawLastPoll;
    Vector2 _scroll;

    /// <summary>Reads what the last poll of events brought; called once after each poll, as a second call counts the wheel movement again.</summary>
    public void Collect()
    {
        var seen = MouseButtons.None;
        foreach (var (button, flag) in s_buttons)
        {
            if (IsMouseButtonPressed(button))
                seen |= flag;
        }
        _pressedButtons |= seen | MissedPresses(seen);
        _scroll += GetMouseWheelMoveV();
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (KeyMap.ToEngine.TryGetValue((KeyboardKey)key, out var code))
                _pressedKeys.Add(code);
        }
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (Rune.IsValid(c))
                _typed.Append(char.ConvertFromUtf32(c));
        }
    }

    // The window library reads a press in the same poll as the raw event or in the next one; a raw
    // press it did not report in either was released before it could see it.
    MouseButtons MissedPresses(MouseButtons seen)
    {
        if (raw is null)
            return MouseButtons.None;
        var missed = _rawLastPoll & ~_seenLastPoll & ~seen;
        var rawNow = raw.Take();
        _rawLastPoll = rawNow & ~seen;
        _seenLastPoll = seen;
        return missed != MouseButtons.None && IsWindowFocused() && IsPointerInside() ? missed : MouseButtons.None;
    }

    static bool IsPointerInside()
    {
        var mouse = GetMousePosition();
        return mouse.X >= 0 && mouse.Y >= 0 && mouse.X < GetScreenWidth() && mouse.Y < GetScreenHeight();
    }

    /// <summary>The input since the last snapshot, with positions turned to the engine's lower-left origin.</summary>
    public InputSnapshot TakeSnapshot()
    {
        var mouse = GetMousePosition();
        var held = MouseButtons.None;
        foreach (var (button, flag) in s_buttons)
        {
            if (IsMouseButtonDown(button))
                held |= flag;
        }
        var heldKeys = new HashSet<KeyCode>();
        foreach (var (key, code) in KeyMap.ToEngine)
        {
            if (IsKeyDown(key))
                heldKeys.Add(code);
        }
        var snapshot = new InputSnapshot
        {
            MousePosition = new Vector2(mouse.X, GetScreenHeight() - mouse.Y),
            HeldButtons = held,
            PressedButtons = _pressedButtons,
            Scroll = _scroll,
            HeldKeys = heldKeys,
            PressedKeys = new HashSet<KeyCode>(_pressedKeys),
            Typed = _typed.ToString(),
        };
        _pressedButtons = MouseButtons.None;
        _scroll = Vector2.Zero;
        _pressedKeys.Clear();
        _typed.Clear();
        return snapshot;
    }
}
