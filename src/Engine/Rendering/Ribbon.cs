/*
 * Builds a camera-facing strip mesh by setting two vertices either side of each point, across both
 * the line and the view direction. Build sizes the buffers from the point count, fills and commits
 * them, while s_fillStrip writes indices that rely on its vertex order.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A strip through points, turned towards the camera, with a width and colour from its start to its end.</summary>
static class Ribbon
{
    public static Mesh? Build(IReadOnlyList<Vector3> points, Camera camera, float startWidth, float endWidth, Color startColor, Color endColor, GeneratedMeshBuffers meshes)
    {
        // Also keeps the divisor of t below from being zero.
        if (points.Count < 2)
            return null;
        var eye = camera.Transform.Position;
        var mesh = meshes.Take(camera, "Ribbon", points.Count * 2, (points.Count - 1) * 6, s_fillStrip, out var vertices, out var colors, out var uv);
        for (int i = 0; i < points.Count; i++)
        {
            float t = i / (float)(points.Count - 1);
            // The direction spans both neighbours; clamping leaves an end point its single
            // segment.
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(along, points[i] - eye);
            // The cross product is zero where neighbours coincide or the line points at the eye,
            // and normalizing that would give NaN.
            side = side.LengthSquared() > 0 ? Vector3.Normalize(side) : Vector3.UnitY;
            float half = (startWidth + (endWidth - startWidth) * t) / 2;
            vertices[i * 2] = points[i] - side * half;
            vertices[i * 2 + 1] = points[i] + side * half;
            colors[i * 2] = colors[i * 2 + 1] = Color.Lerp(startColor, endColor, t);
            uv[i * 2] = new Vector2(t, 0);
            uv[i * 2 + 1] = new Vector2(t, 1);
        }
        return GeneratedMeshBuffers.Commit(mesh, vertices, colors, uv);
    }

    /// <summary>Two triangles between each point's pair of vertices and the next point's.</summary>
    static readonly Action<int[]> s_fillStrip = static triangles =>
    {
        // Three points give 0,1,3, 0,3,2, then 2,3,5, 2,5,4.
        for (int k = 0, v = 0; k < triangles.Length; k += 6, v += 2)
            (triangles[k], triangles[k + 1], triangles[k + 2], triangles[k + 3], triangles[k + 4], triangles[k + 5]) = (v, v + 1, v + 3, v, v + 3, v + 2);
    };
}
