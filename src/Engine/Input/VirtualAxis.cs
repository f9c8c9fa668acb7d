/*
 * Describes input axes as plain data and supplies a default table of them; no device is read here.
 * A key axis carries key lists, while a mouse axis leaves both lists empty and names the movement
 * it follows.
 */
namespace Engine;

/// <summary>A named axis or button: keys that push it negative or positive, or a mouse movement it follows.</summary>
sealed record VirtualAxis(string Name, KeyCode[] Negative, KeyCode[] Positive, VirtualAxis.Source From = VirtualAxis.Source.Keys, float Sensitivity = 3f, float Gravity = 3f)
{
    public enum Source
    {
        /// <summary>
        /// Also the default of From, so an entry that names no source is a key axis.
        /// </summary>
        Keys,
        MouseX,
        MouseY,
        ScrollWheel,
    }

    public bool IsKeyAxis => From == Source.Keys;

    /// <summary>
    /// Space stands under both Jump and Submit, so one key may serve several axes. Mouse entries
    /// set only Sensitivity, so their Gravity stays 3.
    /// </summary>
    public static readonly VirtualAxis[] Defaults =
    [
        new("Horizontal", [KeyCode.LeftArrow, KeyCode.A], [KeyCode.RightArrow, KeyCode.D]),
        new("Vertical", [KeyCode.DownArrow, KeyCode.S], [KeyCode.UpArrow, KeyCode.W]),
        new("Fire1", [], [KeyCode.LeftControl, KeyCode.Mouse0], Sensitivity: 1000f, Gravity: 1000f),
        new("Fire2", [], [KeyCode.LeftAlt, KeyCode.Mouse1], Sensitivity: 1000f, Gravity: 1000f),
        new("Fire3", [], [KeyCode.LeftShift, KeyCode.Mouse2], Sensitivity: 1000f, Gravity: 1000f),
        new("Jump", [], [KeyCode.Space], Sensitivity: 1000f, Gravity: 1000f),
        new("Submit", [], [KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space], Sensitivity: 1000f, Gravity: 1000f),
        new("Cancel", [], [KeyCode.Escape], Sensitivity: 1000f, Gravity: 1000f),
        new("Mouse X", [], [], Source.MouseX, Sensitivity: 0.1f),
        new("Mouse Y", [], [], Source.MouseY, Sensitivity: 0.1f),
        new("Mouse ScrollWheel", [], [], Source.ScrollWheel, Sensitivity: 0.1f),
    ];
}
