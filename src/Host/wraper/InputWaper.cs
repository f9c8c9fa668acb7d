using Engine;

/// <summary>The engine's named axes, buttons and keys for the scripts.</summary>
public static class InputWaper
{
    /// <summary>The named axis ("Horizontal", "Vertical", "Mouse X", ...) from −1 to 1, smoothed for keys.</summary>
    public static float GetAxis(string name) => Input.GetAxis(name);

    /// <summary>True in the frame a key of the named button went down.</summary>
    public static bool GetButtonDown(string name) => Input.GetButtonDown(name);

    /// <summary>True in the frame a key of the named button went up.</summary>
    public static bool GetButtonUp(string name) => Input.GetButtonUp(name);

    /// <summary>True while a key of the named button ("Fire1", "Jump", ...) is held.</summary>
    public static bool GetButton(string name) => Input.GetButton(name);

    /// <summary>True while the key of that name ("space", "a", "left") is held.</summary>
    public static bool GetKey(string name) => Input.GetKey(name);

    /// <summary>True in the frame the key of that name went down.</summary>
    public static bool GetKeyDown(string name) => Input.GetKeyDown(name);

    /// <summary>True in the frame the key of that name went up.</summary>
    public static bool GetKeyUp(string name) => Input.GetKeyUp(name);
}
