using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>
/// Afterimages of a character: every <see cref="updateFrame"/>-th frame each named vector of its
/// materials becomes the offset from the character to one of its recent positions, which the
/// materials' shaders draw the trailing images at.
/// </summary>
public class Ghost : Behaviour
{
    /// <summary>The material vectors that take the offsets, one an afterimage.</summary>
    public List<string> offsetNames = [];
    /// <summary>The renderers whose materials draw the afterimages.</summary>
    public List<Renderer?> renders = [];
    /// <summary>Every how many frames the afterimages move on.</summary>
    public int updateFrame = 1;

    List<Vector3> _history = [];
    List<Material> _materials = [];
    int _frame;

    protected override void Start()
    {
        _history = [.. Enumerable.Repeat(Transform.Position, offsetNames.Count)];
        _materials = [.. renders.OfType<MeshRenderer>().Select(r => r.Material).Concat(renders.OfType<GeneratedMeshRenderer>().Select(r => r.Material))];
    }

    protected override void OnEnable()
    {
        foreach (var material in _materials)
        {
            foreach (var name in offsetNames)
                material.SetVector(name, Vector4.Zero);
        }
        _frame = 0;
    }

    protected override void Update()
    {
        if (++_frame % Math.Max(1, updateFrame) != 0 || _history.Count == 0)
            return;
        var here = Transform.Position;
        foreach (var material in _materials)
        {
            for (int k = _history.Count - 1; k >= 0; k--)
                material.SetVector(offsetNames[k], new Vector4(_history[k] - here, 0));
        }
        _history.Add(here);
        _history.RemoveAt(0);
    }
}
