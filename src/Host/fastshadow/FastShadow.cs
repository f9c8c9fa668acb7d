using Engine;

namespace FastShadow;

/// <summary>
/// A blurred silhouette thrown onto the ground: a camera on this object draws the layers of
/// <see cref="CameraLayerMask"/> into the shadow image, and a projector casts it in
/// <see cref="ShadowColor"/> onto the layers of <see cref="ProjectorLayerMask"/>. The settings are
/// made once by <see cref="SetPara"/>; at run time the component switches itself off on its first frame.
/// </summary>
public class FastShadow : Behaviour
{
    /// <summary>The shader the projector casts the shadow with.</summary>
    public const string ProjectorShaderName = "Custom/ShadowProjector";

    /// <summary>Half the height of the area the shadow camera and projector cover, in world units.</summary>
    public float Size = 5;
    /// <summary>How far the shadow camera and projector reach.</summary>
    public float Depth = 50;
    /// <summary>A fixed shadow picture to cast instead of the camera's image.</summary>
    public Texture? shadowTexture;
    /// <summary>The layers that throw the shadow, one bit a layer.</summary>
    public int CameraLayerMask;
    /// <summary>The layers the shadow falls on, one bit a layer.</summary>
    public int ProjectorLayerMask = -1;
    /// <summary>The shadow's colour and strength (alpha).</summary>
    public Color ShadowColor = new(0, 0, 0, 0.5f);
    /// <summary>Whether the camera and projector are orthographic.</summary>
    public bool orthographic = true;

    /// <summary>The camera that draws the shadow image, made by <see cref="SetPara"/>.</summary>
    public Camera? sCamera;
    /// <summary>The projector that casts the shadow, made by <see cref="SetPara"/>.</summary>
    public Projector? sProjector;
    /// <summary>The shadow image the camera draws into.</summary>
    public RenderTexture? sRenderTexture;
    /// <summary>The projector's material.</summary>
    public Material? sMaterial;

    protected override void Awake()
    {
        if (sCamera is null)
            SetPara();
    }

    protected override void Update() => Enabled = false;

    /// <summary>Makes the camera, the shadow image and the projector from the settings.</summary>
    public void SetPara()
    {
        sCamera = GetComponent<Camera>() ?? AddComponent<Camera>();
        sCamera.ClearFlags = CameraClearFlags.SolidColor;
        sCamera.BackgroundColor = Color.Clear;
        sCamera.CullingMask = CameraLayerMask;
        sCamera.Orthographic = orthographic;
        sCamera.OrthographicSize = Size;
        sCamera.NearClipPlane = 0.01f;
        sCamera.FarClipPlane = Depth;
        sCamera.Rect = new Rect(0, 0, 1, 1);
        sCamera.Depth = -10;
        sCamera.UseOcclusionCulling = false;
        sCamera.AllowHdr = false;
        sRenderTexture ??= new RenderTexture(512, 512, 16) { Name = "FastShadow" };
        sCamera.TargetTexture = sRenderTexture;

        Texture image = shadowTexture ?? sRenderTexture;
        image.WrapMode = TextureWrapMode.Clamp;
        image.FilterMode = FilterMode.Bilinear;

        sProjector = GetComponent<Projector>() ?? AddComponent<Projector>();
        sProjector.Orthographic = orthographic;
        sProjector.OrthographicSize = Size;
        sProjector.NearClipPlane = 0.01f;
        sProjector.FarClipPlane = Depth;
        sProjector.AspectRatio = 1;
        sProjector.IgnoreLayers = ~ProjectorLayerMask;
        sProjector.ImageCamera = shadowTexture is null ? sCamera : null;
        sMaterial ??= new Material(Shader.Find(ProjectorShaderName)) { Name = "FastShadow" };
        sMaterial.SetColor("_Color", ShadowColor);
        sMaterial.SetTexture("_MainTex", image);
        sProjector.Material = sMaterial;
    }
}
