using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace AI;

/// <summary>The generic condition: Lua's "AI_CommonCondition_CsharpCall" decides whether it holds.</summary>
public sealed class CommonCondition : Conditional
{
    /// <summary>The global Lua function that decides the condition.</summary>
    public const string LuaFunctionName = "AI_CommonCondition_CsharpCall";

    /// <summary>Updates of all generic conditions so far.</summary>
    public static int CommonConditionCount;

    readonly LuaDecision _decision = new(LuaFunctionName);

    /// <summary>The name the Lua function receives, to tell the tree's conditions apart.</summary>
    public string ConditionName = "Common";
    /// <summary>The character's identity, found on its object when the task awakes.</summary>
    public AIInterface? aiInterface;

    /// <summary>Finds the character's identity and the Lua function.</summary>
    public override void OnAwake()
    {
        aiInterface = GetComponent<AIInterface>();
        // Decide resolves again, so a Lua environment created or replaced after this call is still
        // picked up.
        _decision.Resolve();
    }

    /// <summary>Asks the Lua function; failure without an `AIInterface`.</summary>
    public override TaskStatus OnUpdate()
    {
        if (aiInterface is null || aiInterface.IsDestroyed)
            return TaskStatus.Failure;
        CommonConditionCount++;
        // Lua's first result picks the status: 2 is cast to TaskStatus, while 7 or nil gives
        // Failure.
        return _decision.Decide(ConditionName, aiInterface);
    }
}
