using System.Numerics;

namespace Engine.UI;

/// <summary>A shadow in four directions, which outlines the graphic.</summary>
public sealed class Outline : Shadow
{
    internal override void ModifyMesh(UIVertexBuffer buffer)
    {
        var d = EffectDistance;
        AddCopies(buffer, [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)]);
    }
}
