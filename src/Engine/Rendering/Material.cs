using System.Numerics;

namespace Engine;

/// <summary>
/// How a surface is drawn: a shader by name, a colour that tints it, an optional texture, and further
/// named shader properties. "_Color" and "_MainTex" are <see cref="Color"/> and <see cref="MainTexture"/>.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public string Name { get; set; } = "";

    /// <summary>The shader's name; empty for the backend's default.</summary>
    public string ShaderName { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }

    public bool HasProperty(string name) =>
        name is ColorProperty or MainTextureProperty || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty)
            Color = value;
        else
            _colors[name] = value;
    }

    public Color GetColor(string name) => name == ColorProperty ? Color : _colors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? value)
    {
        if (name == MainTextureProperty)
            MainTexture = value;
        else
            _textures[name] = value;
    }

    public Texture2D? GetTexture(string name) => name == MainTextureProperty ? MainTexture : _textures.GetValueOrDefault(name);
}
