using System.Numerics;
using Core;
using Engine;

namespace XCamera;

/// <summary>Moves its object (the camera's) after a target with a smoothed lag, inside a fixed X/Z rectangle.</summary>
public class CameraFollow : Singleton<CameraFollow>
{
    /// <summary>The scene's follow component; made on the main camera when there is none (on an object of its own without a main camera).</summary>
    public static new CameraFollow Instance
    {
        get
        {
            if (IsNullOrDestroyed(_instance) && World.Current.FindObjectOfType<CameraFollow>() is null && Camera.Main is { } main)
                return main.GameObject.AddComponent<CameraFollow>();
            return Singleton<CameraFollow>.Instance;
        }
    }

    /// <summary>The object followed; nil follows nothing.</summary>
    public Transform? target;
    /// <summary>How fast the camera catches up: the larger, the tighter.</summary>
    public float smoothing = 5;
    /// <summary>The camera's place relative to the target in x and z, and its height.</summary>
    public Vector3 offset;
    /// <summary>The camera on this object.</summary>
    public Camera? camera;
    /// <summary>The smallest x the camera goes to.</summary>
    public float leftX;
    /// <summary>The largest x the camera goes to.</summary>
    public float rightX;
    /// <summary>The largest z the camera goes to.</summary>
    public float upperZ;
    /// <summary>The smallest z the camera goes to.</summary>
    public float lowerZ;

    protected override void Start() => camera = GetComponent<Camera>();

    /// <summary>Follows <paramref name="tarTrans"/> from <paramref name="off"/>, jumping there at once.</summary>
    public void SetTarget(Transform tarTrans, Vector3 off)
    {
        target = tarTrans;
        offset = off;
        var p = tarTrans.Position + off;
        Transform.Position = new Vector3(Bounds.Clamp(p.X, leftX, rightX), p.Y, Bounds.Clamp(p.Z, lowerZ, upperZ));
    }

    /// <summary>Stops following.</summary>
    public void RemoveTarget() => target = null;

    /// <summary>The offset from the target.</summary>
    public Vector3 GetOffset() => offset;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed)
            return;
        var p = target.Position;
        var desired = new Vector3(Bounds.Clamp(p.X + offset.X, leftX, rightX), offset.Y, Bounds.Clamp(p.Z + offset.Z, lowerZ, upperZ));
        // The fraction is of the remaining gap: smoothing 5 at 0.02 s covers a tenth per frame.
        // The clamp stops a long frame overshooting.
        Transform.Position = Vector3.Lerp(Transform.Position, desired, Math.Clamp(smoothing * Time.DeltaTime, 0, 1));
    }
}
