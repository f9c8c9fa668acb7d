using Engine;

namespace Wraper;

/// <summary>Turns about Y at 100 degrees a second.</summary>
public class Rotate : Behaviour
{
    System.Numerics.Vector3 _euler;

    protected override void Start() => _euler = Transform.EulerAngles;

    protected override void Update()
    {
        _euler.Y += 100 * Time.DeltaTime;
        Transform.EulerAngles = _euler;
    }
}
