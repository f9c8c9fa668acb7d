using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Turns about its local Z axis at 45 degrees a second.</summary>
public class XuanZhuan : Behaviour
{
    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45 * Time.DeltaTime * MathF.PI / 180);
}
