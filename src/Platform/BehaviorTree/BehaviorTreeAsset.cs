using System.Text.Json;

namespace Platform.BehaviorTree;

/// <summary>A tree as authored: each character that runs it gets tasks of its own from <see cref="CreateRoot"/>.</summary>
public sealed class BehaviorTreeAsset
{
    readonly JsonElement _root;

    /// <exception cref="InvalidDataException">The tree is not one <see cref="BehaviorTree.Reader"/> can build; the message names the path.</exception>
    public BehaviorTreeAsset(string name, JsonElement tree)
    {
        Name = name;
        if (tree.ValueKind != JsonValueKind.Object || !tree.TryGetProperty("root", out var root))
            throw new InvalidDataException("a tree is a JSON object with a \"root\" task");
        _root = root.Clone();
        CreateRoot();
    }

    public string Name { get; }

    public Task CreateRoot() => BehaviorTree.Reader.Create(_root);
}
