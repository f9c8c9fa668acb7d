using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Turns about <see cref="direction"/> (local axes) at <see cref="speed"/> degrees a second, reversing every <see cref="reverseTime"/> seconds when that is above 0.</summary>
public class Rotator : Behaviour
{
    /// <summary>The axes turned about (local), scaled per axis.</summary>
    public Vector3 direction = new(0, 0, 1);
    /// <summary>Degrees a second.</summary>
    public float speed = 1;
    /// <summary>Seconds between two reversals; 0 never reverses.</summary>
    public float reverseTime;

    float _elapsed;

    protected override void Update()
    {
        var step = direction * speed * Time.DeltaTime * (MathF.PI / 180);
        Transform.LocalRotation *= Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z);
        if (reverseTime <= 0)
            return;
        _elapsed += Time.DeltaTime;
        if (_elapsed > reverseTime)
        {
            _elapsed = 0;
            direction = -direction;
        }
    }
}
