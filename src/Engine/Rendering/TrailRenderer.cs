using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>A strip behind a moving object through the places it passed in the last <see cref="Time"/> seconds, narrowing and fading to its end.</summary>
public sealed class TrailRenderer : GeneratedMeshRenderer
{
    readonly record struct Point(Vector3 Position, float BornAt);

    readonly GeneratedMeshBuffers _meshes = new();
    readonly List<Vector3> _ribbon = [];
    List<Point> _points = [];

    /// <summary>Seconds a point of the trail lasts.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>How far the object moves before the trail gains a point.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>The trail's width at its newest point.</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>The trail's width at its oldest point.</summary>
    public float EndWidth { get; set; }

    /// <summary>The trail's colour at its newest point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The trail's colour at its oldest point.</summary>
    public Color EndColor { get; set; } = Color.White with { A = 0 };

    /// <summary>The number of points of the trail.</summary>
    public int PositionCount => _points.Count;

    /// <summary>Forgets the trail: it starts again from where the object is.</summary>
    public void Clear() => _points.Clear();

    protected override void Awake() => _points = [];

    protected override void LateUpdate()
    {
        float now = Engine.Time.TimeSinceStart;
        _points.RemoveAll(p => now - p.BornAt > Time);
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance)
            _points.Add(new Point(here, now));
    }

    protected internal override Mesh? BuildMesh(Camera camera)
    {
        _ribbon.Clear();
        _ribbon.Add(Transform.Position);
        for (int i = _points.Count - 1; i >= 0; i--)
            _ribbon.Add(_points[i].Position);
        return Ribbon.Build(_ribbon, camera, StartWidth, EndWidth, StartColor, EndColor, _meshes);
    }
}
