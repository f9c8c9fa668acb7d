using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>
/// Secondary motion of hair, tails and ropes: each bone of the chain lags behind its own movement and
/// turning by <see cref="drag"/> and <see cref="angelDrag"/>. Only the root updates, after each
/// frame's updates, and it runs the chain.
/// </summary>
public class SwingBone : Behaviour
{
    /// <summary>How quickly a bone follows its movement: the larger, the less it lags.</summary>
    public float drag = 50;
    /// <summary>How quickly a bone follows its turning: the larger, the less it lags.</summary>
    public float angelDrag = 50;
    /// <summary>Whether the bones below take this bone's settings.</summary>
    public bool affectChild = true;
    /// <summary>Whether this bone runs the chain; the bones below are set to false at start.</summary>
    public bool IsRoot = true;

    Quaternion _lastRotation = Quaternion.Identity;
    Vector3 _lastPosition = Vector3.Zero;
    List<SwingBone> _children = [];

    protected override void Start()
    {
        _children = [];
        foreach (var child in Transform.Children)
        {
            var bone = child.GameObject.GetComponent<SwingBone>();
            if (bone is null)
            {
                bone = child.GameObject.AddComponent<SwingBone>();
                bone.drag = drag;
                bone.angelDrag = angelDrag;
            }
            bone.IsRoot = false;
            _children.Add(bone);
        }
    }

    protected override void LateUpdate()
    {
        if (IsRoot)
            UpdateBone(Time.DeltaTime);
    }

    void UpdateBone(float dt)
    {
        var t = Transform;
        // Identity stands for "nothing recorded yet", so the first update has no lag. A larger
        // angelDrag means less lag: 50 at a frame time of 0.01 covers half the turn, and from 0.02
        // on the bone follows fully.
        if (_lastRotation != Quaternion.Identity)
            t.Rotation = Quaternion.Slerp(_lastRotation, t.Rotation, Math.Clamp(angelDrag * dt, 0, 1));
        if (_lastRotation != t.Rotation)
        {
            var position = t.Position;
            if (_lastPosition != Vector3.Zero && _lastPosition != position && t.Parent is { } parent)
            {
                var c = position - parent.Position;
                var l = _lastPosition - parent.Position;
                // Turns the bone back towards where it was as seen from its parent. This rotation,
                // not the blended one on the next line, is what the next frame eases from.
                _lastRotation = FromToRotation(c, l) * t.Rotation;
                t.Rotation = Quaternion.Slerp(_lastRotation, t.Rotation, Math.Clamp(drag * dt, 0, 1));
            }
            else
                _lastRotation = t.Rotation;
        }
        _lastPosition = t.Position;
        foreach (var child in _children)
        {
            if (child.IsDestroyed)
                continue;
            if (affectChild)
            {
                // Copying the flag as well carries the root's settings down the whole chain; with
                // it off, a child keeps its own.
                child.affectChild = affectChild;
                child.drag = drag;
                child.angelDrag = angelDrag;
            }
            child.UpdateBone(dt);
        }
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        // Opposite directions have a zero cross product and so give no axis. Any perpendicular
        // will do for the half turn: one built from X, or from Y when the direction lies along X.
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        // For unit vectors this is the half-angle quaternion before scaling: at 90 degrees the
        // cross product has length 1 and W is 1, which normalize to 0.707 each.
        return Quaternion.Normalize(new Quaternion(cross, 1 + dot));
    }
}
