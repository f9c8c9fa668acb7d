using System.Numerics;
using Engine;

/// <summary>Physics queries for the scripts.</summary>
public static class RaycastWaper
{
    /// <summary>The one result array of <see cref="Raycast"/>: hit object, surface normal, hit point.</summary>
    static readonly object?[] returnValues = new object?[3];

    /// <summary>
    /// Casts from <paramref name="position"/> against <paramref name="direction"/> (the direction is
    /// negated); a hit fills and returns the shared result array, which every call overwrites.
    /// </summary>
    public static object?[]? Raycast(Vector3 position, Vector3 direction, float distance, int layermask)
    {
        if (!Physics.Raycast(position, -direction, out var hit, distance, layermask))
            return null;
        returnValues[0] = hit.Collider!.GameObject;
        returnValues[1] = hit.Normal;
        returnValues[2] = hit.Point;
        return returnValues;
    }

    /// <summary>The first object a capsule between <paramref name="point1"/> and <paramref name="point2"/> meets moving along <paramref name="direction"/>, or nil.</summary>
    public static GameObject? CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask) =>
        Physics.CapsuleCast(point1, point2, radius, direction, out var hit, maxDistance, layerMask) ? hit.Collider!.GameObject : null;

    /// <summary>Where the camera's ray through the screen point hits, or <paramref name="startPos"/>.</summary>
    public static Vector3 ScreenPointToRay(Camera camera, Vector2 screenPosition, int distance, int layerMask, Vector3 startPos) =>
        CastFromScreen(camera, screenPosition, distance, layerMask, out var hit) ? hit.Point : startPos;

    /// <summary>The object the camera's ray through the screen point hits first, or nil.</summary>
    public static GameObject? ScreenPointToRayObj(Camera camera, Vector2 screenPosition, int distance, int layerMask) =>
        CastFromScreen(camera, screenPosition, distance, layerMask, out var hit) ? hit.Collider!.GameObject : null;

    /// <summary>The surface normal where the camera's ray through the screen point hits, or zero.</summary>
    public static Vector3 ScreenPointToRayNormal(Camera camera, Vector2 screenPosition, int distance, int layerMask) =>
        CastFromScreen(camera, screenPosition, distance, layerMask, out var hit) ? hit.Normal : Vector3.Zero;

    /// <summary>The first object a box of <paramref name="halfExtents"/> meets moving from <paramref name="center"/> along <paramref name="direction"/>, or nil.</summary>
    public static GameObject? BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask) =>
        Physics.BoxCast(center, halfExtents, direction, out var hit, orientation, maxDistance, layerMask) ? hit.Collider!.GameObject : null;

    static bool CastFromScreen(Camera camera, Vector2 screenPosition, int distance, int layerMask, out RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Physics.Raycast(camera.ScreenPointToRay(new Vector3(screenPosition, 0)), out hit, distance, layerMask);
    }
}
