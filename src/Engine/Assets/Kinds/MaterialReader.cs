/*
 * Builds a Material from a JSON entry, choosing the setter for each property by the shape of its
 * value. Read handles the shader name and walks the properties, and Apply sets one of them,
 * loading a referenced texture through the context. The first bad field or unreachable texture
 * throws, so no partly filled material is returned.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// A material: <c>{"shader": "Unlit/Texture", "properties": {...}}</c>, where a property is a number (a float),
/// <c>{"color": [r, g, b, a]}</c>, <c>{"vector": [x, y, z, w]}</c> or <c>{"texture": "asset name"}</c>.
/// </summary>
sealed class MaterialReader : AssetReader
{
    public override string Kind => "material";

    public override object Read(AssetReadContext context)
    {
        // Elements are views into this document, so their values must be taken out before it is
        // disposed on return.
        using var document = context.ReadJson();
        var root = JsonFields.Object(context, document.RootElement, "");
        JsonFields.OnlyKnown(context, root, "", "shader", "properties");
        var material = new Material { Name = context.AssetName };
        // Without a shader field the material keeps the ShaderName it was created with.
        if (JsonFields.Optional(root, "shader") is { } shader)
            material.ShaderName = JsonFields.String(context, shader, "shader");
        if (JsonFields.Optional(root, "properties") is not { } properties)
            return material;
        foreach (var property in JsonFields.Object(context, properties, "properties").EnumerateObject())
            Apply(context, material, property, "properties." + property.Name);
        return material;
    }

    /// <summary>
    /// The path, such as "properties.tint", locates errors; the setters get the bare property name
    /// "tint".
    /// </summary>
    static void Apply(AssetReadContext context, Material material, JsonProperty property, string path)
    {
        var value = property.Value;
        // A bare number has to be handled before the object check below, which would refuse it.
        if (value.ValueKind == JsonValueKind.Number)
        {
            material.SetFloat(property.Name, JsonFields.Number(context, value, path));
            return;
        }
        JsonFields.Object(context, value, path);
        JsonFields.OnlyKnown(context, value, path, "color", "vector", "texture");
        // The first field found in the order color, vector, texture decides, and just one setter
        // runs per property. An empty object reaches the final error.
        if (JsonFields.Optional(value, "color") is { } color)
            material.SetColor(property.Name, JsonFields.Color(context, color, path + ".color"));
        else if (JsonFields.Optional(value, "vector") is { } vector)
            material.SetVector(property.Name, JsonFields.Vector4(context, vector, path + ".vector"));
        else if (JsonFields.Optional(value, "texture") is { } texture)
            material.SetTexture(property.Name, context.LoadReference<Texture2D>(JsonFields.String(context, texture, path + ".texture"), path + ".texture"));
        else
            throw context.Error(path, "a property is a number or an object with 'color', 'vector' or 'texture'");
    }
}
