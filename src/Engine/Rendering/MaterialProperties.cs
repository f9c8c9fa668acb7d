/*
 * Stores values of several kinds under case-sensitive names in one dictionary, so a name holds one
 * value of one kind and setting it again replaces both. Setters refuse a null or empty name
 * through Checked. Getters look at the stored kind and answer with a neutral default when the name
 * is missing or holds another kind, so a reader that must tell "unset" from "default" needs Has or
 * TryGet.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Named shader values: the property bag of a material, and the global values every shader sees.</summary>
public sealed class MaterialProperties
{
    readonly Dictionary<string, MaterialProperty> _values;

    public MaterialProperties() => _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies the dictionary; the entries are structs and so are copied too, while a texture inside
    /// one stays shared by reference.
    /// </summary>
    MaterialProperties(Dictionary<string, MaterialProperty> values) => _values = new(values, StringComparer.Ordinal);

    /// <summary>
    /// A live view: later sets and Clear show through it.
    /// </summary>
    public IReadOnlyDictionary<string, MaterialProperty> Values => _values;

    public bool Has(string name) => _values.ContainsKey(name);

    public bool TryGet(string name, out MaterialProperty value) => _values.TryGetValue(name, out value);

    public void SetFloat(string name, float value) => _values[Checked(name)] = MaterialProperty.Of(value);

    public void SetColor(string name, Color value) => _values[Checked(name)] = MaterialProperty.Of(value);

    public void SetVector(string name, Vector4 value) => _values[Checked(name)] = MaterialProperty.Of(value);

    public void SetMatrix(string name, Matrix4x4 value) => _values[Checked(name)] = MaterialProperty.Of(value);

    /// <summary>Sets the texture and keeps the property's tiling and offset (1, 1 and 0, 0 for a new one).</summary>
    public void SetTexture(string name, Texture? texture)
    {
        // Only an entry that already holds a texture passes on its tiling. After SetFloat on the
        // same name, the texture starts again at scale (1, 1) and offset (0, 0).
        var (scale, offset) = _values.TryGetValue(Checked(name), out var old) && old.Kind == MaterialPropertyKind.Texture ? (old.TextureScale, old.TextureOffset) : (Vector2.One, Vector2.Zero);
        _values[name] = MaterialProperty.Of(texture, scale, offset);
    }

    /// <summary>
    /// An entry is replaced whole, so the texture and offset are read back and stored again. On a
    /// new name this creates a texture entry whose texture is null.
    /// </summary>
    public void SetTextureScale(string name, Vector2 scale) => _values[Checked(name)] = MaterialProperty.Of(GetTexture(name), scale, GetTextureOffset(name));

    public void SetTextureOffset(string name, Vector2 offset) => _values[Checked(name)] = MaterialProperty.Of(GetTexture(name), GetTextureScale(name), offset);

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) && v.Kind == MaterialPropertyKind.Float ? v.Float : 0f;

    /// <summary>
    /// Colours and vectors share the same four stored numbers, so either kind can be read as the
    /// other; a miss gives all zeros, alpha included.
    /// </summary>
    public Color GetColor(string name) => _values.TryGetValue(name, out var v) && v.Kind is MaterialPropertyKind.Color or MaterialPropertyKind.Vector ? v.Color : default;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) && v.Kind is MaterialPropertyKind.Color or MaterialPropertyKind.Vector ? v.Vector : default;

    public Matrix4x4 GetMatrix(string name) => _values.TryGetValue(name, out var v) && v.Kind == MaterialPropertyKind.Matrix ? v.Matrix : Matrix4x4.Identity;

    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) && v.Kind == MaterialPropertyKind.Texture ? v.Texture : null;

    public Vector2 GetTextureScale(string name) => _values.TryGetValue(name, out var v) && v.Kind == MaterialPropertyKind.Texture ? v.TextureScale : Vector2.One;

    public Vector2 GetTextureOffset(string name) => _values.TryGetValue(name, out var v) && v.Kind == MaterialPropertyKind.Texture ? v.TextureOffset : Vector2.Zero;

    public void Clear() => _values.Clear();

    /// <summary>A copy that later changes to this bag do not reach.</summary>
    public MaterialProperties Snapshot() => new(_values);

    static string Checked(string name) => string.IsNullOrEmpty(name) ? throw new ArgumentException("A shader property needs a name.", nameof(name)) : name;
}
