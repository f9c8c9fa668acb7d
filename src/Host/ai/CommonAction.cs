/*
 * Looks up the AIInterface and the Lua function on awake; updates then pass ActionName and the
 * character's indices to Lua, whose answer becomes the status.
 */
using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace AI;

/// <summary>The generic action: Lua's "AI_CommonAction_CsharpCall" decides how it goes.</summary>
public sealed class CommonAction : Platform.BehaviorTree.Action
{
    public const string LuaFunctionName = "AI_CommonAction_CsharpCall";

    /// <summary>Updates of all generic actions so far.</summary>
    public static int CommonActionCount;

    readonly LuaDecision _decision = new(LuaFunctionName);

    public string ActionName = "Common";
    public AIInterface? aiInterface;

    public override void OnAwake()
    {
        aiInterface = GetComponent<AIInterface>();
        _decision.Resolve();
    }

    public override TaskStatus OnUpdate()
    {
        // A component that was not found, or was destroyed after OnAwake, fails the task before
        // Lua is called or the update counted.
        if (aiInterface is null || aiInterface.IsDestroyed)
            return TaskStatus.Failure;
        CommonActionCount++;
        return _decision.Decide(ActionName, aiInterface);
    }
}
