using Engine;

namespace Pooling;

/// <summary>Starts its particle system playing again on reuse.</summary>
public sealed class RecyleParticle : RecyleObj
{
    /// <summary>The particle system to restart; the object's own when none is set.</summary>
    public ParticleSystem? particle;

    protected override void Start()
    {
        if (IsNullOrDestroyed(particle))
            particle = GetComponent<ParticleSystem>();
    }

    public override void Reuse()
    {
        if (!IsNullOrDestroyed(particle))
            particle.Play();
    }
}
