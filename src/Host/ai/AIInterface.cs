using Engine;

namespace AI;

/// <summary>The character's indices into the scripts' data, read by the behaviour-tree tasks that ask Lua.</summary>
public sealed class AIInterface : Behaviour
{
    public int idx;
    public int target_idx;
    public float sight = 20;
    public int TargetConditionFrame = 1;
}
