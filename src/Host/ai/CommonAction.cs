using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace AI;

/// <summary>The generic action: Lua's "AI_CommonAction_CsharpCall" decides how it goes.</summary>
public sealed class CommonAction : Platform.BehaviorTree.Action
{
    /// <summary>The global Lua function that decides the action.</summary>
    public const string LuaFunctionName = "AI_CommonAction_CsharpCall";

    /// <summary>Updates of all generic actions so far.</summary>
    public static int CommonActionCount;

    readonly LuaDecision _decision = new(LuaFunctionName);

    /// <summary>The name the Lua function receives, to tell the tree's actions apart.</summary>
    public string ActionName = "Common";
    /// <summary>The character's identity, found on its object when the task awakes.</summary>
    public AIInterface? aiInterface;

    /// <summary>Finds the character's identity and the Lua function.</summary>
    public override void OnAwake()
    {
        aiInterface = GetComponent<AIInterface>();
        _decision.Resolve();
    }

    /// <summary>Asks the Lua function; failure without an `AIInterface`.</summary>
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
