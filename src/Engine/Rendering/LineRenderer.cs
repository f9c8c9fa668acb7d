using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>A strip through a list of points, in world space or the object's space, facing the camera.</summary>
public sealed class LineRenderer : GeneratedMeshRenderer
{
    readonly GeneratedMeshBuffers _meshes = new();
    readonly List<Vector3> _worldPositions = [];
    Vector3[] _positions = [];

    /// <summary>Whether the points are world positions; else they are in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The line's width at its first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>The line's width at its last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>The line's colour at its first point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The line's colour at its last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>The number of points.</summary>
    public int PositionCount => _positions.Length;

    /// <summary>The points the line runs through, in order (a copy is kept).</summary>
    public void SetPositions(Vector3[] positions) => _positions = [.. positions];

    /// <summary>Point <paramref name="index"/>, from 0.</summary>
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
