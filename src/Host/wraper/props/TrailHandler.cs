using Engine;

namespace Wraper;

/// <summary>Clears the trail whenever the object is enabled or disabled, so a reused object draws no streak from its old place.</summary>
public class TrailHandler : Behaviour
{
    /// <summary>The trail it clears.</summary>
    public TrailRenderer? trail;

    protected override void Awake() => trail ??= GetComponent<TrailRenderer>();

    protected override void OnEnable() => trail?.Clear();

    protected override void OnDisable() => trail?.Clear();
}
