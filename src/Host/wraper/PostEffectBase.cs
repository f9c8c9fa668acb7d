using Engine;

namespace Wraper;

/// <summary>
/// Base of the bloom effects drawn by one shader: the material is made from <see cref="shader"/> on
/// first use, and there is none when the shader is missing or the device cannot run it.
/// </summary>
public abstract class PostEffectBase : ImageEffect
{
    /// <summary>The effect's shader.</summary>
    public Shader? shader;
    Material? _material;

    /// <summary>The material made from the shader; nil when the shader is missing or the device cannot run it.</summary>
    public Material? material
    {
        get
        {
            if (_material is null && shader is { IsSupported: true } && GraphicsCapabilities.SupportsImageEffects)
                _material = new Material(shader) { Name = GetType().Name + " (hidden)" };
            return _material;
        }
    }
}
