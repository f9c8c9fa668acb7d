namespace Engine;

/// <summary>
/// A standard camera effect drawn by one shader found by name in the loaded content; without that
/// shader, or on a device that cannot run it, the image passes through unchanged.
/// </summary>
public abstract class ShaderImageEffect : ImageEffect
{
    Material? _material;

    /// <summary>The name of the shader the effect draws with.</summary>
    protected abstract string ShaderName { get; }

    /// <summary>The effect's material, made on first use; null without a runnable shader.</summary>
    protected Material? Material
    {
        get
        {
            if (_material is null && Shader.Find(ShaderName) is { IsSupported: true } shader)
                _material = new Material(shader) { Name = ShaderName };
            return _material;
        }
    }

    /// <summary>Hands the effect's settings to its material before the pass.</summary>
    protected abstract void SetProperties(Material material);

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Material is not { } material)
        {
            Graphics.Blit(source, destination);
            return;
        }
        SetProperties(material);
        Graphics.Blit(source, destination, material, 0);
    }
}
