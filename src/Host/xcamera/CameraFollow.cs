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

    public Transform? target;
    public float smoothing = 5;
    public Vector3 offset;
    public Camera? camera;
    public float leftX;
    public float rightX;
    public float upperZ;
    public float lowerZ;

    protected override void Start() => camera = GetComponent<Camera>();

    public void SetTarget(Transform tarTrans, Vector3 off)
    {
        target = tarTrans;
        offset = off;
        var p = tarTrans.Position + off;
        Transform.Position = new Vector3(Bounds.Clamp(p.X, leftX, rightX), p.Y, Bounds.Clamp(p.Z, lowerZ, upperZ));
    }

    public void RemoveTarget() => target = null;

    public Vector3 GetOffset() => offset;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed)
            return;
        var p = target.Position;
        var desired = new Vector3(Bounds.Clamp(p.X + offset.X, leftX, rightX), offset.Y, Bounds.Clamp(p.Z + offset.Z, lowerZ, upperZ));
        Transform.Position = Vector3.Lerp(Transform.Position, desired, Math.Clamp(smoothing * Time.DeltaTime, 0, 1));
    }
}
