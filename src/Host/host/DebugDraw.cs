using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Host;

/// <summary>
/// Development drawing: rays, arrows and points in the engine's debug view, and ray casts that can
/// show themselves. There is no editor here, so what would be an editor gizmo goes to the debug view too.
/// </summary>
public static class DebugDraw
{
    const float DefaultArrowHeadLength = 0.2f;
    const float DefaultArrowHeadAngle = 35f;
    const int CircleSegments = 24;

    /// <summary>A 2D ray cast; with <paramref name="drawGizmo"/> the ray (direction × distance) is drawn first.</summary>
    public static RaycastHit2D RayCast(Vector2 rayOriginPoint, Vector2 rayDirection, float rayDistance, int mask, Color color, bool drawGizmo)
    {
        if (drawGizmo)
            DebugView.DrawRay(new Vector3(rayOriginPoint, 0), new Vector3(rayDirection * rayDistance, 0), color);
        return Physics2D.Raycast(rayOriginPoint, rayDirection, rayDistance, mask);
    }

    /// <summary>A 3D ray cast along the 2D direction with z = 0; a miss gives a hit without collider.</summary>
    public static RaycastHit Raycast3D(Vector3 rayOriginPoint, Vector2 rayDirection, float rayDistance, int mask, Color color, bool drawGizmo)
    {
        var direction = new Vector3(rayDirection, 0);
        if (drawGizmo)
            DebugView.DrawRay(rayOriginPoint, direction * rayDistance, color);
        Physics.Raycast(rayOriginPoint, direction, out var hit, rayDistance, mask);
        return hit;
    }

    /// <summary>Engine log line: seconds since start, a space and <paramref name="message"/>.</summary>
    public static void DebugLogTime(string message) =>
        EngineLog.Info(Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture) + " " + message);

    public static void GizmosDrawArrow(Vector3 origin, Vector3 direction, Color color)
    {
        DebugView.DrawRay(origin, direction, color);
        DrawArrowEnd(true, origin, direction, color);
    }

    public static void DebugDrawArrow(Vector3 origin, Vector3 direction, Color color)
    {
        DebugView.DrawRay(origin, direction, color);
        DrawArrowEnd(false, origin, direction, color);
    }

    /// <summary>
    /// Four strokes from <paramref name="arrowEndPosition"/>: the backward direction of a rotation looking
    /// along <paramref name="direction"/>, turned by ± the angle about that rotation's x and y axes.
    /// </summary>
    public static void DrawArrowEnd(bool drawGizmos, Vector3 arrowEndPosition, Vector3 direction, Color color,
        float arrowHeadLength = DefaultArrowHeadLength, float arrowHeadAngle = DefaultArrowHeadAngle)
    {
        if (direction == Vector3.Zero)
            return;
        var look = LookRotation(direction);
        float radians = arrowHeadAngle * MathF.PI / 180f;
        ReadOnlySpan<Quaternion> turns =
        [
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -radians),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -radians),
        ];
        foreach (var turn in turns)
        {
            var stroke = Vector3.Transform(-Vector3.UnitZ, look * turn);
            DebugView.DrawRay(arrowEndPosition, stroke * arrowHeadLength, color);
        }
    }

    /// <summary>Does nothing: bounds handles exist only in an editor.</summary>
    public static void DrawHandlesBounds(Bounds bounds, Color color)
    {
    }

    /// <summary>A wire sphere of radius <paramref name="size"/>: one circle in each axis plane.</summary>
    public static void DrawGizmoPoint(Vector3 position, float size, Color color)
    {
        for (int i = 0; i < CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments, b = (i + 1) * MathF.Tau / CircleSegments;
            var (ca, sa, cb, sb) = (MathF.Cos(a) * size, MathF.Sin(a) * size, MathF.Cos(b) * size, MathF.Sin(b) * size);
            DebugView.DrawLine(position + new Vector3(ca, sa, 0), position + new Vector3(cb, sb, 0), color);
            DebugView.DrawLine(position + new Vector3(ca, 0, sa), position + new Vector3(cb, 0, sb), color);
            DebugView.DrawLine(position + new Vector3(0, ca, sa), position + new Vector3(0, cb, sb), color);
        }
    }

    /// <summary>The rotation whose forward axis is <paramref name="forward"/>, keeping world up where it can.</summary>
    static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.9999f ? Vector3.UnitX : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(basis);
    }
}
