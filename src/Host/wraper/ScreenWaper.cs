using System.Numerics;

namespace Wraper;

/// <summary>Screen facts for the scripts.</summary>
public static class ScreenWaper
{
    /// <summary>The area the on-screen keyboard covers, in pixels; a desktop has none, so (0, 0).</summary>
    public static Vector2 GetKeyBoardRect() => Vector2.Zero;
}
