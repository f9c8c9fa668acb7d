using System.Numerics;
using Engine;

namespace XCamera;

/// <summary>The scripts' follow-camera operations and the mirror switch.</summary>
public static class CameraWaper
{
    /// <summary>Makes the follow camera follow <paramref name="target"/> from <paramref name="offset"/>.</summary>
    public static void SetFollowTargetAndOffset(Transform target, Vector3 offset) => CameraFollow.Instance.SetTarget(target, offset);

    /// <summary>Makes the follow camera follow <paramref name="target"/>, keeping its offset.</summary>
    public static void SetFollowTarget(Transform target) => CameraFollow.Instance.SetTarget(target, CameraFollow.Instance.GetOffset());

    /// <summary>Keeps the follow camera between x <paramref name="leftX"/> … <paramref name="rightX"/> and z <paramref name="lowerZ"/> … <paramref name="upperZ"/>.</summary>
    public static void SetCameraClamp(float leftX, float rightX, float upperZ, float lowerZ)
    {
        // Only stores the limits; the camera moves into them gradually, in LateUpdate, while a
        // target is set.
        var follow = CameraFollow.Instance;
        follow.leftX = leftX;
        follow.rightX = rightX;
        follow.upperZ = upperZ;
        follow.lowerZ = lowerZ;
    }

    /// <summary>The follow camera's offset from its target.</summary>
    public static Vector3 GetFollowOffset() => CameraFollow.Instance.GetOffset();

    /// <summary>Stops the follow camera following its target.</summary>
    public static void RemoveTarget() => CameraFollow.Instance.RemoveTarget();

    /// <summary>Flips what <paramref name="camera"/> shows left to right.</summary>
    public static void Mirror(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.GetComponent<CameraMirror>() is null)
            camera.GameObject.AddComponent<CameraMirror>();
    }
}
