using System.ComponentModel;
using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// How a surface is drawn: a shader and its named properties. <see cref="Color"/> is "_Color" and
/// <see cref="MainTexture"/> "_MainTex". Without a shader, with one not loaded or with one the device
/// does not run, the surface is drawn plainly: its texture tinted by its colour.
/// </summary>
public sealed class Material
{
    /// <summary>The property <see cref="Color"/> sets.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>The property <see cref="MainTexture"/> sets.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>Names of the engine's own plain drawing, which need no loaded shader.</summary>
    static readonly HashSet<string> s_plainShaderNames = new(StringComparer.Ordinal)
    {
        "Standard", "Diffuse", "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Sprites/Default", "UI/Default", "Legacy Shaders/Diffuse",
    };

    readonly MaterialProperties _properties;
    string _shaderName = "";
    Shader? _shader;

    public Material()
    {
        _properties = new MaterialProperties();
        _properties.SetColor(ColorProperty, Color.White);
    }

    /// <summary>A white material that draws with <paramref name="shader"/>.</summary>
    public Material(Shader? shader)
        : this() => Shader = shader;

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _shaderName = source._shaderName;
        _shader = source._shader;
        RenderQueue = source.RenderQueue;
        _properties = source._properties.Snapshot();
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The shader, looked up by <see cref="ShaderName"/> until one by that name is loaded.</summary>
    public Shader? Shader
    {
        get
        {
            if (_shader is null && _shaderName.Length > 0 && !s_plainShaderNames.Contains(_shaderName))
                _shader = Shader.Find(_shaderName);
            return _shader;
        }
        set
        {
            _shader = value;
            _shaderName = value?.Name ?? "";
        }
    }

    /// <summary>The shader's name; empty, or a name of plain drawing such as "Unlit/Texture", for the backend's default.</summary>
    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = value ?? "";
            _shader = null;
        }
    }

    /// <summary>Draw order among transparent surfaces; 3000 and above draws with alpha blending after the opaque ones.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Every property value the material holds.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public MaterialProperties Properties => _properties;

    /// <summary>The shader when the device runs it, else null: what the backend draws with.</summary>
    public Shader? ActiveShader => Shader is { IsSupported: true } shader ? shader : null;

    /// <summary>The main colour (the "_Color" property).</summary>
    public Color Color
    {
        get => _properties.GetColor(ColorProperty);
        set => _properties.SetColor(ColorProperty, value);
    }

    /// <summary>The main texture (the "_MainTex" property).</summary>
    public Texture? MainTexture
    {
        get => _properties.GetTexture(MainTextureProperty);
        set => _properties.SetTexture(MainTextureProperty, value);
    }

    /// <summary>The main texture's offset.</summary>
    public Vector2 MainTextureOffset
    {
        get => _properties.GetTextureOffset(MainTextureProperty);
        set => _properties.SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>The main texture's tiling.</summary>
    public Vector2 MainTextureScale
    {
        get => _properties.GetTextureScale(MainTextureProperty);
        set => _properties.SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>Whether the material holds a value for the property <paramref name="name"/>.</summary>
    public bool HasProperty(string name) => _properties.Has(name);

    /// <summary>Sets a number property of the shader.</summary>
    public void SetFloat(string name, float value) => _properties.SetFloat(name, value);

    /// <summary>Sets a colour property of the shader.</summary>
    public void SetColor(string name, Color value) => _properties.SetColor(name, value);

    /// <summary>Sets a vector property of the shader.</summary>
    public void SetVector(string name, Vector4 value) => _properties.SetVector(name, value);

    /// <summary>Sets a matrix property of the shader.</summary>
    public void SetMatrix(string name, Matrix4x4 value) => _properties.SetMatrix(name, value);

    /// <summary>Sets a texture property of the shader.</summary>
    public void SetTexture(string name, Texture? value) => _properties.SetTexture(name, value);

    /// <summary>Sets the offset of a texture property.</summary>
    public void SetTextureOffset(string name, Vector2 value) => _properties.SetTextureOffset(name, value);

    /// <summary>Sets the tiling of a texture property.</summary>
    public void SetTextureScale(string name, Vector2 value) => _properties.SetTextureScale(name, value);

    /// <summary>A number property's value.</summary>
    public float GetFloat(string name) => _properties.GetFloat(name);

    /// <summary>A colour property's value.</summary>
    public Color GetColor(string name) => _properties.GetColor(name);

    /// <summary>A vector property's value.</summary>
    public Vector4 GetVector(string name) => _properties.GetVector(name);

    /// <summary>A matrix property's value.</summary>
    public Matrix4x4 GetMatrix(string name) => _properties.GetMatrix(name);

    /// <summary>A texture property's value.</summary>
    public Texture? GetTexture(string name) => _properties.GetTexture(name);

    /// <summary>A texture property's offset.</summary>
    public Vector2 GetTextureOffset(string name) => _properties.GetTextureOffset(name);

    /// <summary>A texture property's tiling.</summary>
    public Vector2 GetTextureScale(string name) => _properties.GetTextureScale(name);

    /// <summary>The name and the shader's name.</summary>
    public override string ToString() => $"{Name} ({(_shaderName.Length > 0 ? _shaderName : "no shader")})";
}
