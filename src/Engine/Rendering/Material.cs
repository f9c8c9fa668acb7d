using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// How a surface is drawn: a shader and its named properties. <see cref="Color"/> is "_Color" and
/// <see cref="MainTexture"/> "_MainTex". Without a shader, or with one the device does not run, the
/// surface is drawn plainly: its texture tinted by its colour.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly MaterialProperties _properties;

    public Material()
    {
        _properties = new MaterialProperties();
        _properties.SetColor(ColorProperty, Color.White);
    }

    public Material(Shader? shader)
        : this() => Shader = shader;

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        _properties = source._properties.Snapshot();
    }

    public string Name { get; set; } = "";

    public Shader? Shader { get; set; }

    /// <summary>Draw order among transparent surfaces; 3000 and above draws with alpha blending after the opaque ones.</summary>
    public int RenderQueue { get; set; } = 2000;

    public MaterialProperties Properties => _properties;

    /// <summary>The shader when the device runs it, else null: what the backend draws with.</summary>
    public Shader? ActiveShader => Shader is { IsSupported: true } shader ? shader : null;

    public Color Color
    {
        get => _properties.GetColor(ColorProperty);
        set => _properties.SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => _properties.GetTexture(MainTextureProperty);
        set => _properties.SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => _properties.GetTextureOffset(MainTextureProperty);
        set => _properties.SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => _properties.GetTextureScale(MainTextureProperty);
        set => _properties.SetTextureScale(MainTextureProperty, value);
    }

    public bool HasProperty(string name) => _properties.Has(name);

    public void SetFloat(string name, float value) => _properties.SetFloat(name, value);

    public void SetColor(string name, Color value) => _properties.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => _properties.SetVector(name, value);

    public void SetMatrix(string name, Matrix4x4 value) => _properties.SetMatrix(name, value);

    public void SetTexture(string name, Texture? value) => _properties.SetTexture(name, value);

    public void SetTextureOffset(string name, Vector2 value) => _properties.SetTextureOffset(name, value);

    public void SetTextureScale(string name, Vector2 value) => _properties.SetTextureScale(name, value);

    public float GetFloat(string name) => _properties.GetFloat(name);

    public Color GetColor(string name) => _properties.GetColor(name);

    public Vector4 GetVector(string name) => _properties.GetVector(name);

    public Matrix4x4 GetMatrix(string name) => _properties.GetMatrix(name);

    public Texture? GetTexture(string name) => _properties.GetTexture(name);

    public Vector2 GetTextureOffset(string name) => _properties.GetTextureOffset(name);

    public Vector2 GetTextureScale(string name) => _properties.GetTextureScale(name);

    public override string ToString() => $"{Name} ({Shader?.Name ?? "no shader"})";
}
