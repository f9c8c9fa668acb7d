/*
 * Turns key names into KeyCode values through one dictionary, built at class initialisation and
 * only read afterwards. Build lists the irregular names by hand and derives letters, digits and
 * function keys from the enum's order. Input's string overloads call TryParse and throw when it
 * returns false.
 */
namespace Engine;

/// <summary>The text names of keys: "a", "1", "space", "left shift", "up", "escape", "[1]", "f1", "mouse 0".</summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> s_byName = Build();

    /// <summary>
    /// Case and outer spaces are ignored, but inner spaces must match; null is looked up as an
    /// empty name, and a failed lookup leaves key at None.
    /// </summary>
    public static bool TryParse(string? name, out KeyCode key) => s_byName.TryGetValue(name?.Trim() ?? "", out key);

    static Dictionary<string, KeyCode> Build()
    {
        // Both "enter" and "[enter]" give KeypadEnter; only "return" gives Return.
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["backspace"] = KeyCode.Backspace, ["tab"] = KeyCode.Tab, ["return"] = KeyCode.Return, ["enter"] = KeyCode.KeypadEnter,
            ["escape"] = KeyCode.Escape, ["space"] = KeyCode.Space, ["delete"] = KeyCode.Delete, ["insert"] = KeyCode.Insert,
            ["home"] = KeyCode.Home, ["end"] = KeyCode.End, ["page up"] = KeyCode.PageUp, ["page down"] = KeyCode.PageDown,
            ["up"] = KeyCode.UpArrow, ["down"] = KeyCode.DownArrow, ["left"] = KeyCode.LeftArrow, ["right"] = KeyCode.RightArrow,
            ["left shift"] = KeyCode.LeftShift, ["right shift"] = KeyCode.RightShift, ["left ctrl"] = KeyCode.LeftControl,
            ["right ctrl"] = KeyCode.RightControl, ["left alt"] = KeyCode.LeftAlt, ["right alt"] = KeyCode.RightAlt,
            ["left cmd"] = KeyCode.LeftCommand, ["right cmd"] = KeyCode.RightCommand,
            ["-"] = KeyCode.Minus, ["="] = KeyCode.Equals, [","] = KeyCode.Comma, ["."] = KeyCode.Period, ["/"] = KeyCode.Slash,
            [";"] = KeyCode.Semicolon, ["'"] = KeyCode.Quote, ["["] = KeyCode.LeftBracket, ["]"] = KeyCode.RightBracket,
            ["\\"] = KeyCode.Backslash, ["`"] = KeyCode.BackQuote, ["[enter]"] = KeyCode.KeypadEnter,
            ["mouse 0"] = KeyCode.Mouse0, ["mouse 1"] = KeyCode.Mouse1, ["mouse 2"] = KeyCode.Mouse2,
        };
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
            names[k.ToString().ToLowerInvariant()] = k;
        for (int i = 0; i <= 9; i++)
        {
            // For i = 7, "7" gives Alpha7 and "[7]" gives Keypad7.
            names[i.ToString()] = KeyCode.Alpha0 + i;
            names[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        // Names count from 1, so "f12" is F1 + 11, which is F12.
        for (int i = 1; i <= 12; i++)
            names[$"f{i}"] = KeyCode.F1 + i - 1;
        return names;
    }
}
