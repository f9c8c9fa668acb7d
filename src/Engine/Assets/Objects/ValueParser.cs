/*
 * Converts a JSON value to a boxed value of a wanted .NET type by testing that type in a fixed
 * order, from simple values through collections to references. Assets are loaded during parsing,
 * but scene objects do not exist yet, so those become ObjectReference placeholders. A collection
 * that holds such placeholders becomes a DeferredCollection, which ObjectTreeBuilder completes
 * through MakeCollection once the objects are made. Failures are raised through the context with
 * the path of the offending value.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Turns the JSON of a member value into a value of the member's type: numbers, booleans, strings, enum
/// names, arrays of numbers for vectors, colours, quaternions and rectangles, <c>{"asset": "name"}</c> for
/// assets, <c>{"object": "path"}</c> for scene objects and components of the same tree, and arrays of these.
/// </summary>
static class ValueParser
{
    public static object? Parse(AssetReadContext context, JsonElement json, Type type, string path)
    {
        // Null for types other than Nullable<T>; an int? member accepts null or whatever an int
        // accepts.
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // A null for a component or asset member ends here as a plain null, with no reference
            // to resolve or load.
            return !type.IsValueType || underlying is not null
                ? null
                : throw context.Error(path, $"a {type.Name} cannot be null");
        }
        type = underlying ?? type;

        if (type == typeof(string))
            return JsonFields.String(context, json, path);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw context.Error(path, $"expected true or false, found {JsonFields.Describe(json)}");
        // Both 1.5 and 3000000000 are refused: the first is not whole and the second does not fit
        // an int.
        if (type == typeof(int))
            return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i) ? i : throw context.Error(path, $"expected a whole number, found {JsonFields.Describe(json)}");
        if (type == typeof(float))
            return JsonFields.Number(context, json, path);
        // The cast matters because the result is boxed, and a List<double> takes only a boxed
        // double.
        if (type == typeof(double))
            return (double)JsonFields.Number(context, json, path);
        if (type.IsEnum)
            return ParseEnum(context, json, type, path);
        if (type == typeof(Vector2))
            return JsonFields.Vector2(context, json, path);
        if (type == typeof(Vector3))
        {
            var n = JsonFields.Numbers(context, json, path, 3);
            return new Vector3(n[0], n[1], n[2]);
        }
        if (type == typeof(Vector4))
            return JsonFields.Vector4(context, json, path);
        if (type == typeof(Quaternion))
        {
            var n = JsonFields.Numbers(context, json, path, 4);
            // The four numbers are given in the order x, y, z, w.
            return new Quaternion(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Color))
            return JsonFields.Color(context, json, path);
        if (type == typeof(Rect))
        {
            var n = JsonFields.Numbers(context, json, path, 4);
            return new Rect(n[0], n[1], n[2], n[3]);
        }
        // Must come before the reference cases: arrays and lists are reference types too, and
        // would otherwise be taken for assets.
        if (ElementType(type) is { } element)
            return ParseCollection(context, json, type, element, path);
        // The member's type goes into the placeholder, since it later decides whether the object
        // itself or one of its components is set.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
            return new ObjectReference(ReferenceName(context, json, "object", path), type);
        // What is left among reference types is taken as an asset; plain object is excluded
        // because it says nothing about which asset type to expect.
        if (!type.IsValueType && type != typeof(object))
            return context.LoadReference(ReferenceName(context, json, "asset", path), type, path);
        throw context.Error(path, $"a member of type {type.Name} cannot be set from content");
    }

    static object ParseEnum(AssetReadContext context, JsonElement json, Type type, string path)
    {
        // TryParse also accepts digits in a string, such as "7", so IsDefined is needed to refuse
        // values without a name.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
            return named!;
        // A JSON number is not checked against the names, which allows combined flags: 3 gives the
        // flags 1 and 2 together.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number))
            return Enum.ToObject(type, number);
        throw context.Error(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {JsonFields.Describe(json)}");
    }

    static Type? ElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        // Matches List<T> itself, not classes derived from it or interfaces such as IList<T>.
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    static object ParseCollection(AssetReadContext context, JsonElement json, Type type, Type element, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw context.Error(path, $"expected an array, found {JsonFields.Describe(json)}");
        // ToArray parses the elements at once, so errors surface here with an indexed path such as
        // "points[2]".
        var items = json.EnumerateArray().Select((e, i) => Parse(context, e, element, $"{path}[{i}]")).ToArray();
        // One object reference is enough to defer the whole collection; its other items are kept
        // as already parsed values.
        return items.Any(i => i is ObjectReference)
            ? new DeferredCollection(type, element, items)
            : MakeCollection(type, element, items);
    }

    /// <summary>
    /// Expects an array type or List&lt;T&gt;, with items that already fit the element type.
    /// ObjectTreeBuilder calls it too, after replacing placeholders with real objects.
    /// </summary>
    public static object MakeCollection(Type type, Type element, object?[] items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(items[i], i);
            return array;
        }
        // The non-generic IList allows adding when the element type is known only at run time.
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
            list.Add(item);
        return list;
    }

    static string ReferenceName(AssetReadContext context, JsonElement json, string key, string path)
    {
        // The kind is tested first because the property calls throw on anything but an object.
        // Exactly one property is allowed, so {"asset": "icons", "size": 2} is refused.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty(key, out var name) || json.EnumerateObject().Count() != 1)
            throw context.Error(path, $"expected {{\"{key}\": \"...\"}}, found {JsonFields.Describe(json)}");
        return JsonFields.String(context, name, JsonFields.Join(path, key));
    }
}
