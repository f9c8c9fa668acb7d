using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Holds a building's animator, its birth and death triggers, parameters and grid anchors for the scripts.</summary>
public class EnableBrokenInterface : Behaviour
{
    public Animator? animator;
    public string BirthTrigger = "birth";
    public string DeadTrigger = "dead";
    public List<int> Params = [];
    public List<Vector3> gridAnchors = [];

    protected override void Awake() => animator ??= GetComponent<Animator>();
}
