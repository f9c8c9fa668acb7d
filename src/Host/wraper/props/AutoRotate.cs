using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Adds frame time × <see cref="Speed"/> to each Euler angle whose axis is set in <see cref="RotAxis"/>.</summary>
public class AutoRotate : Behaviour
{
    /// <summary>Degrees a second added to each Euler angle.</summary>
    public Vector3 Speed = new(0, 0, 100);
    /// <summary>Which Euler angles turn: those whose component is not 0.</summary>
    public Vector3 RotAxis = new(0, 0, 1);

    Vector3 _euler;

    protected override void Start() => _euler = Transform.EulerAngles;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (RotAxis.X != 0)
            _euler.X += dt * Speed.X;
        if (RotAxis.Y != 0)
            _euler.Y += dt * Speed.Y;
        if (RotAxis.Z != 0)
            _euler.Z += dt * Speed.Z;
        Transform.EulerAngles = _euler;
    }
}
