using Engine;

namespace AI;

/// <summary>The character's indices into the scripts' data, read by the behaviour-tree tasks that ask Lua.</summary>
public sealed class AIInterface : Behaviour
{
    /// <summary>The character's own number, which the Lua decisions receive.</summary>
    public int idx;
    /// <summary>The number of the character's target, which the Lua decisions receive.</summary>
    public int target_idx;
    /// <summary>How far the character sees, for the scripts' own use.</summary>
    public float sight = 20;
    /// <summary>Every how many frames the scripts check the target, for their own use.</summary>
    public int TargetConditionFrame = 1;
}
