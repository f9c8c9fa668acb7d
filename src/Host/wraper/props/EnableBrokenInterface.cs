using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Holds a building's animator, its birth and death triggers, parameters and grid anchors for the scripts.</summary>
public class EnableBrokenInterface : Behaviour
{
    /// <summary>The building's animator; the one on this object when not set.</summary>
    public Animator? animator;
    /// <summary>The animator trigger the scripts fire when the building appears.</summary>
    public string BirthTrigger = "birth";
    /// <summary>The animator trigger the scripts fire when the building goes.</summary>
    public string DeadTrigger = "dead";
    /// <summary>Numbers the scripts keep with the building.</summary>
    public List<int> Params = [];
    /// <summary>Points of the building on the grid, for the scripts.</summary>
    public List<Vector3> gridAnchors = [];

    protected override void Awake() => animator ??= GetComponent<Animator>();
}
