using System.Numerics;

namespace Engine;

/// <summary>One live particle: where it is, how it moves, and how long it has lived.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
}
