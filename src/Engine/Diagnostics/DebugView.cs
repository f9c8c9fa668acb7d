using System.ComponentModel;
using System.Numerics;

namespace Engine.Diagnostics;

/// <summary>A line of the debug view, shown until <see cref="ExpiresAt"/> (unscaled seconds since start).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double ExpiresAt);

/// <summary>Lines drawn for development; a window backend may overlay them on the frame.</summary>
public static class DebugView
{
    static readonly List<DebugLine> s_lines = [];

    /// <summary>Whether a backend should draw the lines.</summary>
    public static bool Visible { get; set; }

    /// <summary>Adds a line for <paramref name="duration"/> seconds; 0 shows it for one frame.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0)
    {
        lock (s_lines)
            s_lines.Add(new DebugLine(from, to, color, World.Current.Clock.UnscaledTime + Math.Max(0, duration)));
    }

    /// <summary>Draws a debugging line from <paramref name="origin"/> to <paramref name="origin"/> + <paramref name="direction"/> in <paramref name="color"/> for <paramref name="duration"/> seconds.</summary>
    public static void DrawRay(Vector3 origin, Vector3 direction, Color color, float duration = 0) =>
        DrawLine(origin, origin + direction, color, duration);

    /// <summary>The lines to show this frame.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static DebugLine[] Lines
    {
        get
        {
            lock (s_lines)
                return [.. s_lines];
        }
    }

    /// <summary>Drops the lines whose time is over; run once a frame after drawing.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Expire(double now)
    {
        lock (s_lines)
            s_lines.RemoveAll(l => l.ExpiresAt <= now);
    }
}
