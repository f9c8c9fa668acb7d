/*
 * Turns scene object JSON into a tree of ObjectNode records without making any engine object.
 * Parse calls itself for children and ParseComponent for the transform and components, whose
 * member values come from ValueParser. References met on the way are only collected, since their
 * target may come later in the JSON. The caller therefore parses every root with one parser first,
 * then calls CheckReferences with a lookup that suits its kind of path.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// Reads the JSON of scene objects: <c>{"name", "active", "layer", "tag", "transform": {"type", members...},
/// "components": [{"type", members...}], "children": [...]}</c>. Every type must be on the allow-list,
/// every member must exist, and every object reference must name an object of the tree that has the
/// wanted component. Trees beyond <see cref="AssetLimits"/> are refused before any object is made.
/// </summary>
sealed class ObjectTreeParser(AssetReadContext context)
{
    const int MaxObjects = AssetLimits.TreeObjects;
    const int MaxComponents = AssetLimits.ObjectComponents;

    static readonly string[] s_nodeFields = ["name", "active", "layer", "tag", "transform", "components", "children"];

    /// <summary>
    /// Filled by Note during parsing and read by CheckReferences; the path is that of the member
    /// holding the reference, for error messages.
    /// </summary>
    readonly List<(ObjectReference Reference, string Path)> _references = [];
    /// <summary>
    /// Counts over all Parse calls on this parser, so the roots of a scene share one limit.
    /// </summary>
    int _objects;

    /// <summary>
    /// A root is parsed with an empty parent path. A root "a" gets the path "a" and its child "b"
    /// gets "a/b"; members add to that, as in "a/b.components[0].speed".
    /// </summary>
    public ObjectNode Parse(JsonElement json, string parentPath)
    {
        string at = parentPath.Length == 0 ? "" : parentPath + "/";
        // Has to precede TryGetProperty, which throws InvalidOperationException on anything but a
        // JSON object.
        JsonFields.Object(context, json, at.Length == 0 ? "" : parentPath);
        // The name is read first because every later error path contains it; until it is known,
        // "?" stands in its place.
        var nameJson = json.TryGetProperty("name", out var n) ? n : throw context.Error(at + "?", "a scene object needs a 'name'");
        string name = JsonFields.String(context, nameJson, at + "?.name");
        string path = at + name;
        // Counted before the children are parsed, so an oversized tree is refused at the first
        // object over the limit.
        if (++_objects > MaxObjects)
            throw context.Error(path, $"more than {MaxObjects} scene objects; a prefab or scene may have at most {MaxObjects}");
        JsonFields.OnlyKnown(context, json, path, s_nodeFields);

        // An object without "active" is active: the right-hand side runs only when the field is
        // present.
        bool active = JsonFields.Optional(json, "active") is not { } a || (bool)ValueParser.Parse(context, a, typeof(bool), path + ".active")!;
        int layer = JsonFields.Optional(json, "layer") is { } l ? (int)ValueParser.Parse(context, l, typeof(int), path + ".layer")! : 0;
        if (layer is < 0 or > 31)
            throw context.Error(path + ".layer", $"a layer is from 0 to 31, not {layer}");
        string tag = JsonFields.Optional(json, "tag") is { } t ? JsonFields.String(context, t, path + ".tag") : GameObject.Untagged;

        var transform = JsonFields.Optional(json, "transform") is { } tr
            ? ParseComponent(tr, path + ".transform", mustBeTransform: true)
            : new ComponentNode(typeof(Transform), [], path + ".transform");

        var components = new List<ComponentNode>();
        if (JsonFields.Optional(json, "components") is { } list)
        {
            // Only the length of an actual array is tested here, as GetArrayLength throws on other
            // kinds; those fall through to the error in Array.
            if (list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > MaxComponents)
                throw context.Error(path + ".components", $"{list.GetArrayLength()} components; an object may have at most {MaxComponents}");
            int i = 0;
            foreach (var item in Array(list, path + ".components"))
                components.Add(ParseComponent(item, $"{path}.components[{i++}]", mustBeTransform: false));
        }

        var children = new List<ObjectNode>();
        if (JsonFields.Optional(json, "children") is { } kids)
        {
            foreach (var item in Array(kids, path + ".children"))
                children.Add(Parse(item, path));
        }
        return new ObjectNode(name, active, layer, tag, transform, components, children, path);
    }

    /// <summary>
    /// Not an iterator method, so a wrong kind throws at the call and not at the first element.
    /// </summary>
    IEnumerable<JsonElement> Array(JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.Array ? json.EnumerateArray() : throw context.Error(path, $"expected an array, found {JsonFields.Describe(json)}");

    ComponentNode ParseComponent(JsonElement json, string path, bool mustBeTransform)
    {
        JsonFields.Object(context, json, path);
        Type type;
        if (json.TryGetProperty("type", out var typeJson))
        {
            string typeName = JsonFields.String(context, typeJson, path + ".type");
            // Content can name only types this lookup returns, which keeps a file from creating
            // arbitrary classes.
            type = SceneObjectTypes.Find(typeName) ?? throw context.Error(path + ".type", $"unknown type '{typeName}': it is not on the engine's list of types content may use");
        }
        else if (mustBeTransform)
            type = typeof(Transform);
        else
            throw context.Error(path, "a component needs a 'type'");

        // Transform and its subclasses belong in "transform" and other types in "components",
        // because the builder creates the object with its transform type and adds the rest
        // afterwards.
        bool isTransform = typeof(Transform).IsAssignableFrom(type);
        if (isTransform != mustBeTransform)
            throw context.Error(path + ".type", mustBeTransform ? $"{type.Name} is not a transform" : $"{type.Name} is a transform; give it as the object's 'transform'");

        var members = new List<MemberValue>();
        // Members keep their JSON order, which is also the order in which the builder applies
        // plain values.
        foreach (var property in json.EnumerateObject())
        {
            if (property.NameEquals("type"))
                continue;
            string memberPath = path + "." + property.Name;
            // Find ignores case, so "Speed" and "speed" reach the same member, while the "type"
            // key above must match exactly.
            var member = ComponentMembers.Find(type, property.Name) ?? throw context.Error(memberPath, $"unknown field '{property.Name}' of {type.Name}");
            var value = ValueParser.Parse(context, property.Value, ComponentMembers.TypeOf(member), memberPath);
            Note(value, memberPath);
            members.Add(new MemberValue(member, value, memberPath));
        }
        return new ComponentNode(type, members, path);
    }

    /// <summary>
    /// Collections are searched recursively, so a reference at index 1 of "a.transform.targets" is
    /// noted as "a.transform.targets[1]". Other values need no check and are ignored.
    /// </summary>
    void Note(object? value, string path)
    {
        if (value is ObjectReference reference)
            _references.Add((reference, path));
        else if (value is DeferredCollection collection)
        {
            for (int i = 0; i < collection.Items.Length; i++)
                Note(collection.Items[i], $"{path}[{i}]");
        }
    }

    /// <summary>Checks every object reference against the tree, with <paramref name="find"/> turning a path into its node.</summary>
    public void CheckReferences(Func<string, ObjectNode?> find)
    {
        // Call only after every root is parsed, since the lookup needs the finished tree. Once
        // this passes, each reference has a node offering the wanted type.
        foreach (var (reference, path) in _references)
        {
            var target = find(reference.TargetPath) ?? throw context.Error(path, $"no scene object at '{reference.TargetPath}'");
            if (!Offers(target, reference.TargetType))
                throw context.Error(path, $"the scene object at '{reference.TargetPath}' has no {reference.TargetType.Name}");
        }
    }

    /// <summary>
    /// A GameObject reference matches any node, as it is no component. Otherwise a subclass
    /// satisfies a reference to its base type.
    /// </summary>
    static bool Offers(ObjectNode node, Type type) =>
        type == typeof(GameObject)
        || type.IsAssignableFrom(node.Transform.Type)
        || node.Components.Any(c => type.IsAssignableFrom(c.Type));

    /// <summary>The node at a "a/b" path below <paramref name="root"/>; the empty path is the root itself.</summary>
    public static ObjectNode? FindBelow(ObjectNode root, string path)
    {
        var node = root;
        if (path.Length == 0)
            return node;
        // The root's own name is not part of the path: "a/b" means child "a" of the root, then its
        // child "b". Names are case-sensitive, and among siblings of the same name the first wins.
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null)
                return null;
        }
        return node;
    }
}
