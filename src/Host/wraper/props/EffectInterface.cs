using Engine;

namespace Wraper;

/// <summary>Sets the sorting order or layer of a group of particle systems and sprites at once.</summary>
public class EffectInterface : Behaviour
{
    public List<ParticleSystem?> particles = [];
    public List<SpriteRenderer?> sprites = [];

    public void setOrder(int order)
    {
        foreach (var renderer in Renderers())
            renderer.SortingOrder = order;
    }

    public void setLayer(int layer)
    {
        foreach (var renderer in Renderers())
            renderer.SortingLayerId = layer;
    }

    IEnumerable<Renderer> Renderers() =>
        particles.OfType<ParticleSystem>().Where(p => !p.IsDestroyed).Select(p => p.Renderer)
            .Concat(sprites.OfType<SpriteRenderer>().Where(s => !s.IsDestroyed));
}
