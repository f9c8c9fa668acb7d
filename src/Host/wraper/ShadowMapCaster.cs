using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>
/// A depth camera for the ground's shadows: it renders first into a square depth image, and after it
/// renders publishes "_ShadowMatrix" (world to the image's 0–1 space), "_ShadowTex" and "_ShadowBias".
/// </summary>
public class ShadowMapCaster : Behaviour, IPostRenderHandler
{
    /// <summary>The global shader property of the world-to-shadow-image matrix.</summary>
    public const string ShadowMatrixProperty = "_ShadowMatrix";
    /// <summary>The global shader property of the depth image.</summary>
    public const string ShadowTexProperty = "_ShadowTex";
    /// <summary>The global shader property of the depth bias.</summary>
    public const string ShadowBiasProperty = "_ShadowBias";

    /// <summary>Maps clip space (−1 to 1) onto 0 to 1 on every axis, for row vectors.</summary>
    static readonly Matrix4x4 s_bias = new(0.5f, 0, 0, 0, 0, 0.5f, 0, 0, 0, 0, 0.5f, 0, 0.5f, 0.5f, 0.5f, 1);

    /// <summary>The depth image's side in pixels (at least 16).</summary>
    public int targetSize = 512;
    /// <summary>How much nearer a surface must be to count as lit, against shadow acne.</summary>
    public float shadowBias = 0.005f;
    /// <summary>The depth camera, the one on this object.</summary>
    public Camera? cam;
    /// <summary>The depth image the camera renders into.</summary>
    public RenderTexture? depthTarget;

    protected override void OnEnable() => Refresh();

    /// <summary>Takes the camera and (re)makes the depth image when its size no longer matches; run again after changing the settings.</summary>
    public void Refresh()
    {
        if (cam is null)
        {
            cam = GetComponent<Camera>();
            if (cam is not null)
                cam.Depth = -1000;
        }
        int size = Math.Max(targetSize, 16);
        if (depthTarget is null || depthTarget.Width != size)
        {
            depthTarget?.Release();
            depthTarget = new RenderTexture(size, size, 16, RenderTextureFormat.Depth)
            {
                Name = "ShadowMap",
                Linear = true,
                WrapMode = TextureWrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
                UseMipMap = false,
            };
        }
        if (cam is not null)
            cam.TargetTexture = depthTarget;
    }

    /// <summary>Publishes the matrix, the depth image and the bias to every shader.</summary>
    public void OnPostRender()
    {
        if (cam is null)
            return;
        Shader.SetGlobalMatrix(ShadowMatrixProperty, cam.WorldToCameraMatrix * cam.ProjectionMatrix * s_bias);
        Shader.SetGlobalTexture(ShadowTexProperty, depthTarget);
        Shader.SetGlobalFloat(ShadowBiasProperty, shadowBias);
    }
}
