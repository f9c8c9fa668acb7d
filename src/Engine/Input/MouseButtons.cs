namespace Engine;

/// <summary>Mouse buttons as flags: bit 0 the primary (left) button, bit 1 the secondary, bit 2 the middle.</summary>
[Flags]
public enum MouseButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}
