/*
 * Turns a stored list of points into a camera-facing ribbon: BuildMesh passes world-space points
 * straight to Ribbon.Build and moves object-space ones through the transform first, so the builder
 * gets world positions either way.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>A strip through a list of points, in world space or the object's space, facing the camera.</summary>
public sealed class LineRenderer : GeneratedMeshRenderer
{
    readonly GeneratedMeshBuffers _meshes = new();
    readonly List<Vector3> _worldPositions = [];
    Vector3[] _positions = [];

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public int PositionCount => _positions.Length;

    /// <summary>
    /// Spreads the points into a new array, so later edits to the caller's array do not move the
    /// line.
    /// </summary>
    public void SetPositions(Vector3[] positions) => _positions = [.. positions];

    public Vector3 GetPosition(int index) => _positions[index];

    protected internal override Mesh? BuildMesh(Camera camera)
    {
        if (UseWorldSpace)
            return Ribbon.Build(_positions, camera, StartWidth, EndWidth, StartColor, EndColor, _meshes);
        // The list is reused between builds; without clearing, the last build's points would stay
        // in the strip.
        _worldPositions.Clear();
        foreach (var position in _positions)
            _worldPositions.Add(Transform.TransformPoint(position));
        return Ribbon.Build(_worldPositions, camera, StartWidth, EndWidth, StartColor, EndColor, _meshes);
    }
}
