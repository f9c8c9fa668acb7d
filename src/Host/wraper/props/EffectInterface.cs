using Engine;

namespace Wraper;

/// <summary>Sets the sorting order or layer of a group of particle systems and sprites at once.</summary>
public class EffectInterface : Behaviour
{
    /// <summary>The particle systems of the group.</summary>
    public List<ParticleSystem?> particles = [];
    /// <summary>The sprites of the group.</summary>
    public List<SpriteRenderer?> sprites = [];

    /// <summary>Gives every renderer of the group the sorting order <paramref name="order"/>.</summary>
    public void setOrder(int order)
    {
        foreach (var renderer in Renderers())
            renderer.SortingOrder = order;
    }

    /// <summary>Puts every renderer of the group on the sorting layer <paramref name="layer"/>.</summary>
    public void setLayer(int layer)
    {
        foreach (var renderer in Renderers())
            renderer.SortingLayerId = layer;
    }

    IEnumerable<Renderer> Renderers() =>
        particles.OfType<ParticleSystem>().Where(p => !p.IsDestroyed).Select(p => p.Renderer)
            .Concat(sprites.OfType<SpriteRenderer>().Where(s => !s.IsDestroyed));
}
