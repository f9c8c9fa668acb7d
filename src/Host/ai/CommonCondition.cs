/*
 * Caches the character's AIInterface on awake; updates then have LuaDecision turn ConditionName
 * and its indices into a status.
 */
using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace AI;

/// <summary>The generic condition: Lua's "AI_CommonCondition_CsharpCall" decides whether it holds.</summary>
public sealed class CommonCondition : Conditional
{
    public const string LuaFunctionName = "AI_CommonCondition_CsharpCall";

    /// <summary>Updates of all generic conditions so far.</summary>
    public static int CommonConditionCount;

    readonly LuaDecision _decision = new(LuaFunctionName);

    public string ConditionName = "Common";
    public AIInterface? aiInterface;

    public override void OnAwake()
    {
        aiInterface = GetComponent<AIInterface>();
        // Decide resolves again, so a Lua environment created or replaced after this call is still
        // picked up.
        _decision.Resolve();
    }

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
