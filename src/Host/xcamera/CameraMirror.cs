using System.Numerics;
using Engine;

namespace XCamera;

/// <summary>
/// Flips its camera's picture left to right: before each frame is drawn the projection becomes the
/// camera's own one with x negated. Faces are drawn from both sides, so the reversed winding needs
/// no change of culling.
/// </summary>
public sealed class CameraMirror : Behaviour
{
    static readonly Matrix4x4 s_flip = Matrix4x4.CreateScale(-1, 1, 1);

    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } camera)
            return;
        camera.ResetProjectionMatrix();
        camera.ProjectionMatrix = s_flip * camera.ProjectionMatrix;
    }

    protected override void OnDisable() => GetComponent<Camera>()?.ResetProjectionMatrix();
}
