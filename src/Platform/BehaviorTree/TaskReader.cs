using System.Collections.Concurrent;
using System.Text.Json;

namespace Platform.BehaviorTree;

/// <summary>
/// Builds tasks from the JSON form of a tree. Each node is an object with a "type" and the type's
/// fields: "children" (composites), "child" (decorators), "seconds" (Wait), "count" and
/// "endOnFailure" (Repeater). Other task types join with <see cref="Register"/>, which may run while
/// other threads read trees.
/// </summary>
public sealed class TaskReader
{
    public const int MaxDepth = 64;

    readonly ConcurrentDictionary<string, Func<JsonElement, Task>> _leaves = new(StringComparer.Ordinal);

    /// <summary>Adds a task type built from its node, for example an action of the game.</summary>
    public TaskReader Register(string type, Func<JsonElement, Task> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        ArgumentNullException.ThrowIfNull(create);
        _leaves[type] = create;
        return this;
    }

    /// <exception cref="InvalidDataException">The node is not a tree this factory knows; the message names the path inside it.</exception>
    public Task Create(JsonElement node) => Create(node, "root", 0);

    Task Create(JsonElement node, string path, int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException($"{path}: the tree is nested deeper than {MaxDepth} levels");
        if (node.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path}: a task is a JSON object, not {node.ValueKind}");
        string type = Text(node, "type", path);
        switch (type)
        {
            case "Sequence":
                return new Sequence(ChildList(node, path, depth));
            case "Selector":
                return new Selector(ChildList(node, path, depth));
            case "Parallel":
                return new Parallel(ChildList(node, path, depth));
            case "Inverter":
                return new Inverter(Create(Member(node, "child", path), path + ".child", depth + 1));
            case "Repeater":
                return new Repeater(Create(Member(node, "child", path), path + ".child", depth + 1),
                    node.TryGetProperty("count", out var count) ? Integer(count, path + ".count") : 0,
                    node.TryGetProperty("endOnFailure", out var end) && end.ValueKind == JsonValueKind.True);
            case "Wait":
                var seconds = Member(node, "seconds", path);
                return new Wait(seconds.ValueKind == JsonValueKind.Number ? seconds.GetSingle() : throw new InvalidDataException($"{path}.seconds: a number is needed"));
        }
        if (!_leaves.TryGetValue(type, out var create))
            throw new InvalidDataException($"{path}: unknown task type \"{type}\"");
        return create(node);
    }

    Task[] ChildList(JsonElement node, string path, int depth)
    {
        var children = Member(node, "children", path);
        if (children.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{path}.children: an array is needed");
        return [.. children.EnumerateArray().Select((child, i) => Create(child, $"{path}.children[{i}]", depth + 1))];
    }

    static JsonElement Member(JsonElement node, string name, string path) =>
        node.TryGetProperty(name, out var value) ? value : throw new InvalidDataException($"{path}: \"{name}\" is missing");

    static string Text(JsonElement node, string name, string path)
    {
        var value = Member(node, name, path);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InvalidDataException($"{path}.{name}: a string is needed");
    }

    static int Integer(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : throw new InvalidDataException($"{path}: a whole number is needed");
}
