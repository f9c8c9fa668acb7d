/*
 * Checks and converts JSON elements for the asset readers, turning a wrong shape into an
 * AssetLoadException that carries the path of the offending value. Readers usually confirm an
 * object with Object, refuse stray fields with OnlyKnown, fetch fields with Optional or Required
 * and convert them with the typed methods. The vector and colour methods build on Numbers, which
 * in turn checks each element with Number.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>Reads the small JSON shapes of asset entries, with errors that name where they are.</summary>
static class JsonFields
{
    /// <summary>
    /// Call this before Optional, Required or OnlyKnown: JsonElement throws
    /// InvalidOperationException when asked for the properties of anything but an object.
    /// </summary>
    public static JsonElement Object(AssetReadContext context, JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw context.Error(path, $"expected an object, found {Describe(element)}");
        return element;
    }

    /// <summary>
    /// Null means the field is absent. A field written as JSON null still returns an element, which
    /// the typed methods then refuse with "found null".
    /// </summary>
    public static JsonElement? Optional(JsonElement obj, string name) => obj.TryGetProperty(name, out var value) ? value : null;

    /// <summary>
    /// The path names the object that lacks the field, while the field itself appears only in the
    /// message.
    /// </summary>
    public static JsonElement Required(AssetReadContext context, JsonElement obj, string name, string path) =>
        obj.TryGetProperty(name, out var value) ? value : throw context.Error(path, $"'{name}' is missing");

    public static string String(AssetReadContext context, JsonElement element, string path) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw context.Error(path, $"expected a string, found {Describe(element)}");

    public static float Number(AssetReadContext context, JsonElement element, string path)
    {
        // The kind is tested first because TryGetSingle throws on non-numbers. A number too large
        // for a float, such as 1e39, can parse as infinity, which the last test refuses.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out float value) || !float.IsFinite(value))
            throw context.Error(path, $"expected a finite number, found {Describe(element)}");
        return value;
    }

    public static float[] Numbers(AssetReadContext context, JsonElement element, string path, params int[] counts)
    {
        // The length may only be asked of an array, so the kind test must stay in front.
        if (element.ValueKind != JsonValueKind.Array || !counts.Contains(element.GetArrayLength()))
            throw context.Error(path, $"expected an array of {string.Join(" or ", counts)} numbers, found {Describe(element)}");
        // Each element gets its own path: in [1, 0.5, "x"] at "color", the error names "color[2]".
        return [.. element.EnumerateArray().Select((e, i) => Number(context, e, $"{path}[{i}]"))];
    }

    public static Vector2 Vector2(AssetReadContext context, JsonElement element, string path)
    {
        var n = Numbers(context, element, path, 2);
        return new Vector2(n[0], n[1]);
    }

    public static Vector4 Vector4(AssetReadContext context, JsonElement element, string path)
    {
        var n = Numbers(context, element, path, 2, 3, 4);
        // Missing components become 0, so [1, 2] gives (1, 2, 0, 0).
        return new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : 0);
    }

    public static Color Color(AssetReadContext context, JsonElement element, string path)
    {
        var n = Numbers(context, element, path, 3, 4);
        // Missing alpha becomes 1, so [1, 0, 0] is opaque red.
        return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1);
    }

    /// <summary>Fails on the first property of <paramref name="obj"/> not in <paramref name="known"/>.</summary>
    public static void OnlyKnown(AssetReadContext context, JsonElement obj, string path, params string[] known)
    {
        foreach (var property in obj.EnumerateObject())
        {
            // Names are case-sensitive: "Color" is refused where "color" is known, so a misspelt
            // field is reported instead of being ignored.
            if (!known.Contains(property.Name, StringComparer.Ordinal))
                throw context.Error(Join(path, property.Name), $"unknown field '{property.Name}'; expected one of {string.Join(", ", known)}");
        }
    }

    /// <summary>
    /// An empty path stands for the root and adds no dot: "" and "shader" give "shader", while
    /// "properties" and "tint" give "properties.tint".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Numbers are shown as the file writes them, so one that does not fit a float is still
    /// recognisable in the error.
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {element.GetArrayLength()}",
        JsonValueKind.String => $"the string \"{Truncate(element.GetString()!)}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Keeps error messages short: 41 characters become the first 40 and an ellipsis.
    /// </summary>
    static string Truncate(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
