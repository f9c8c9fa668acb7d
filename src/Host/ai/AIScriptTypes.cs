using brin.ExComponent;
using Host;

namespace AI;

/// <summary>The behaviour-tree bridge's components, which scripts reach and content may place, and its tasks.</summary>
public static class AIScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<AIInterface>()
        .Expose<CommonAction>()
        .Expose<CommonCondition>()
        .Placeable<TriggerHandler>();
}
