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
    public const string ProjectorShaderName = "Custom/ShadowProjector";

    public float Size = 5;
    public float Depth = 50;
    public Texture? shadowTexture;
    public int CameraLayerMask;
    public int ProjectorLayerMask = -1;
    public Color ShadowColor = new(0, 0, 0, 0.5f);
    public bool orthographic = true;

    public Camera? sCamera;
    public Projector? sProjector;
    public RenderTexture? sRenderTexture;
    public Material? sMaterial;

    protected override void Awake()
    {
        if (sCamera is null)
            SetPara();
    }

    protected override void Update() => Enabled = false;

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
        sMaterial ??= new Material(Shader.Find(ProjectorShaderName)) { Name = "FastShadow" };
        sMaterial.SetColor("_Color", ShadowColor);
        sMaterial.SetTexture("_MainTex", image);
        sProjector.Material = sMaterial;
    }
}
