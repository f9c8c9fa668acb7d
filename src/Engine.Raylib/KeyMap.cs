/*
 * Builds one table, shared by all readers, from the window library's key codes to the engine's.
 * InputCollector looks up each pressed key in it and walks all of it to find the held ones, so a
 * key without an entry is reported neither as pressed nor as held. Keys without a regular order
 * are listed by hand; letters, digits and function keys are filled in by loops.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The window library's keys and the engine's.</summary>
static class KeyMap
{
    public static readonly IReadOnlyDictionary<KeyboardKey, KeyCode> ToEngine = Build();

    static Dictionary<KeyboardKey, KeyCode> Build()
    {
        // Entries are set through the indexer, so a key listed twice would silently keep its last
        // value instead of throwing.
        var map = new Dictionary<KeyboardKey, KeyCode>
        {
            [KeyboardKey.Backspace] = KeyCode.Backspace, [KeyboardKey.Tab] = KeyCode.Tab, [KeyboardKey.Enter] = KeyCode.Return,
            [KeyboardKey.Escape] = KeyCode.Escape, [KeyboardKey.Space] = KeyCode.Space, [KeyboardKey.Delete] = KeyCode.Delete,
            [KeyboardKey.Insert] = KeyCode.Insert, [KeyboardKey.Home] = KeyCode.Home, [KeyboardKey.End] = KeyCode.End,
            [KeyboardKey.PageUp] = KeyCode.PageUp, [KeyboardKey.PageDown] = KeyCode.PageDown,
            [KeyboardKey.Up] = KeyCode.UpArrow, [KeyboardKey.Down] = KeyCode.DownArrow, [KeyboardKey.Left] = KeyCode.LeftArrow, [KeyboardKey.Right] = KeyCode.RightArrow,
            [KeyboardKey.LeftShift] = KeyCode.LeftShift, [KeyboardKey.RightShift] = KeyCode.RightShift,
            [KeyboardKey.LeftControl] = KeyCode.LeftControl, [KeyboardKey.RightControl] = KeyCode.RightControl,
            [KeyboardKey.LeftAlt] = KeyCode.LeftAlt, [KeyboardKey.RightAlt] = KeyCode.RightAlt,
            [KeyboardKey.LeftSuper] = KeyCode.LeftCommand, [KeyboardKey.RightSuper] = KeyCode.RightCommand,
            [KeyboardKey.KpEnter] = KeyCode.KeypadEnter, [KeyboardKey.Minus] = KeyCode.Minus, [KeyboardKey.Equal] = KeyCode.Equals,
            [KeyboardKey.Comma] = KeyCode.Comma, [KeyboardKey.Period] = KeyCode.Period, [KeyboardKey.Slash] = KeyCode.Slash,
            [KeyboardKey.Semicolon] = KeyCode.Semicolon, [KeyboardKey.Apostrophe] = KeyCode.Quote,
            [KeyboardKey.LeftBracket] = KeyCode.LeftBracket, [KeyboardKey.RightBracket] = KeyCode.RightBracket,
            [KeyboardKey.Backslash] = KeyCode.Backslash, [KeyboardKey.Grave] = KeyCode.BackQuote,
        };
        // The loops rely on both enums numbering these runs consecutively: for i = 2, A + 2 has to
        // be C on either side.
        for (int i = 0; i < 26; i++)
            map[KeyboardKey.A + i] = KeyCode.A + i;
        for (int i = 0; i < 10; i++)
        {
            // The digit row and the keypad keep separate engine codes, so 5 on one can be told
            // from 5 on the other.
            map[KeyboardKey.Zero + i] = KeyCode.Alpha0 + i;
            map[KeyboardKey.Kp0 + i] = KeyCode.Keypad0 + i;
        }
        for (int i = 0; i < 12; i++)
            map[KeyboardKey.F1 + i] = KeyCode.F1 + i;
        return map;
    }
}
