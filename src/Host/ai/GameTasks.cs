using System.Text.Json;
using Platform.BehaviorTree;

namespace AI;

/// <summary>Makes the generic tasks usable in trees: {"type": "CommonAction", "name": …} and {"type": "CommonCondition", "name": …}.</summary>
public static class GameTasks
{
    public static void Register(TaskReader reader)
    {
        reader.Register("CommonAction", node => new CommonAction { ActionName = Name(node, "Common") });
        reader.Register("CommonCondition", node => new CommonCondition { ConditionName = Name(node, "Common") });
    }

    static string Name(JsonElement node, string fallback) =>
        node.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : fallback;
}
