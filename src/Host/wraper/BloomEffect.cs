using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>
/// Glow around the objects on <see cref="renderLayer"/>: a child camera "BloomCamera" draws only those
/// into a small target, which is blurred (passes 0 and 1) and added over the camera's image (pass 2).
/// </summary>
public class BloomEffect : PostEffectBase, IColorPassStage
{
    /// <summary>The name of the child camera that draws the glowing layers.</summary>
    public const string BloomCameraName = "BloomCamera";

    /// <summary>The glow is drawn at the camera's image size divided by this.</summary>
    public int DownSample = 4;
    /// <summary>How strongly the glow is added over the image.</summary>
    public float BloomAmount = 1;
    /// <summary>How far the glow spreads.</summary>
    public float BlurAmount = 2;
    /// <summary>How much of the glow the blur passes let fade.</summary>
    public float FadeAmount = 0.2f;

    /// <summary>The layers that glow, one bit a layer.</summary>
    public int renderLayer;

    Camera? _camera;
    Camera? _glowCamera;
    RenderTexture? _glowTarget;

    /// <summary>The child camera that draws the glowing layers.</summary>
    public Camera? glowCamera => _glowCamera;

    /// <summary>The small target the glowing layers are drawn into.</summary>
    public RenderTexture? glowTarget => _glowTarget;

    protected override void OnEnable() => BuildGlowCamera();

    protected override void Start()
    {
        if (EngineObject.IsNullOrDestroyed(_glowCamera))
            BuildGlowCamera();
    }

    void BuildGlowCamera()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
            return;
        while (Transform.Find(BloomCameraName) is { } old)
            DestroyImmediate(old.GameObject);
        var holder = new GameObject(BloomCameraName);
        holder.Transform.SetParent(Transform, worldPositionStays: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = Quaternion.Identity;
        holder.Transform.LocalScale = Vector3.One;
        var glow = holder.AddComponent<Camera>();
        glow.NearClipPlane = _camera.NearClipPlane;
        glow.FarClipPlane = _camera.FarClipPlane;
        glow.FieldOfView = _camera.FieldOfView;
        glow.Orthographic = _camera.Orthographic;
        glow.OrthographicSize = _camera.OrthographicSize;
        glow.ClearFlags = CameraClearFlags.SolidColor;
        glow.BackgroundColor = Color.Clear;
        glow.CullingMask = renderLayer;
        glow.Depth = _camera.Depth - 1;
        _glowCamera = glow;
        FitGlowTarget();
    }

    /// <summary>Sizes the glow target to the camera's image over <see cref="DownSample"/>, making a new one when that size changed.</summary>
    void FitGlowTarget()
    {
        if (_camera is null)
            return;
        var pixels = _camera.PixelRect;
        int down = Math.Max(1, DownSample);
        int width = Math.Max(1, (int)MathF.Round(pixels.Width) / down), height = Math.Max(1, (int)MathF.Round(pixels.Height) / down);
        if (_glowTarget is null || _glowTarget.Width != width || _glowTarget.Height != height)
        {
            _glowTarget?.Release();
            _glowTarget = new RenderTexture(width, height, 16) { Name = "BloomGlow", WrapMode = TextureWrapMode.Clamp };
        }
        if (!EngineObject.IsNullOrDestroyed(_glowCamera))
            _glowCamera.TargetTexture = _glowTarget;
    }

    /// <summary>Keeps the glow camera on the layers that glow, which scripts may change after enabling, and its target on the camera's size.</summary>
    protected override void LateUpdate()
    {
        if (EngineObject.IsNullOrDestroyed(_glowCamera))
            return;
        _glowCamera.CullingMask = renderLayer;
        FitGlowTarget();
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Without a material or target the image is copied unchanged, as the destination would
        // otherwise not be written.
        if (material is not { } m || _glowTarget is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        BloomPasses.Draw(m, _glowTarget, source, destination, _glowTarget.Width, _glowTarget.Height, BloomAmount, BlurAmount, FadeAmount);
    }

    ColorPassStage IColorPassStage.Stage => ColorPassStage.Bloom;

    bool IColorPassStage.CanJoin => material is not null && _glowTarget is not null;

    void IColorPassStage.JoinColorPass(ColorPass pass, RenderTexture source) =>
        pass.AddBloom(BloomPasses.Blur(material!, _glowTarget!, _glowTarget!.Width, _glowTarget.Height, BlurAmount, FadeAmount), BloomAmount);

    protected override void OnDisable()
    {
        if (!EngineObject.IsNullOrDestroyed(_glowCamera))
        {
            // Switched off first, so it stops drawing even if the object itself is removed later.
            _glowCamera.Enabled = false;
            Destroy(_glowCamera.GameObject);
        }
        _glowCamera = null;
    }

    protected override void OnDestroy()
    {
        _glowTarget?.Release();
        _glowTarget = null;
        if (!EngineObject.IsNullOrDestroyed(_glowCamera))
            Destroy(_glowCamera.GameObject);
    }
}
