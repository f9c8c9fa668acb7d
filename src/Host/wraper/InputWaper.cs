using Engine;

/// <summary>The engine's named axes, buttons and keys for the scripts.</summary>
public static class InputWaper
{
    public static float GetAxis(string name) => Input.GetAxis(name);

    public static bool GetButtonDown(string name) => Input.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Input.GetButtonUp(name);

    public static bool GetButton(string name) => Input.GetButton(name);

    public static bool GetKey(string name) => Input.GetKey(name);

    public static bool GetKeyDown(string name) => Input.GetKeyDown(name);

    public static bool GetKeyUp(string name) => Input.GetKeyUp(name);
}
