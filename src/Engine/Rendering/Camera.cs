using System.Numerics;

namespace Engine;

/// <summary>
/// A view of the scene: perspective or orthographic, looking along its transform's forward axis.
/// Screen coordinates are pixels from the lower-left corner; viewport coordinates run from 0 to 1;
/// the z of a screen or viewport point is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes an enabled camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> s_enabled = [];

    float _fieldOfView = 60f;
    float _orthographicSize = 5f;
    float _nearClipPlane = 0.3f;
    float _farClipPlane = 1000f;
    Matrix4x4? _customProjection;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => s_enabled.FirstOrDefault(c => c.Tag == MainCameraTag);

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => s_enabled;

    /// <summary>Whether the camera projects orthographically (no perspective).</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value is > 0 and < 180 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The nearest distance the camera draws.</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>The farthest distance the camera draws.</summary>
    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>What the camera clears its image to before drawing.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>The colour the camera clears to.</summary>
    public Color BackgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    /// <summary>Cameras draw in ascending depth: a higher depth draws later, on top.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn by this camera, one bit per layer; -1 draws every layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The part of the screen drawn to, in viewport coordinates.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The render target this camera draws into instead of the screen, or null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the camera draws into a high-range target for its effects.</summary>
    public bool AllowHdr { get; set; }

    /// <summary>Whether hidden objects may be skipped.</summary>
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>The drawn part of the target, or of the screen without one, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            float width = TargetTexture?.Width ?? Screen.Width, height = TargetTexture?.Height ?? Screen.Height;
            return new(Rect.X * width, Rect.Y * height, Rect.Width * width, Rect.Height * height);
        }
    }

    /// <summary>The width of the camera's image over its height.</summary>
    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Height > 0 ? pixels.Width / pixels.Height : 1f;
        }
    }

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space: x right, y up, looking down negative z (row vectors).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
            return worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>
    /// Camera space to clip space with depth from -1 (near) to 1 (far), for row vectors: made from the
    /// camera's settings until a projection is set, and again after <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _customProjection ?? OwnProjection;
        set => _customProjection = value;
    }

    /// <summary>Drops a projection set by hand; the camera's settings make it again.</summary>
    public void ResetProjectionMatrix() => _customProjection = null;

    Matrix4x4 OwnProjection
    {
        get
        {
            float n = _nearClipPlane, f = _farClipPlane;
            if (Orthographic)
            {
                float h = _orthographicSize, w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, -2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1 / MathF.Tan(_fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                y / Aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2 * f * n / (n - f), 0);
        }
    }

    /// <summary>Where a world point appears in the camera's viewport (0 … 1); z is its distance from the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = clip.W == 0 ? float.Epsilon : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -view.Z);
    }

    /// <summary>The world point at viewport position x, y (0 … 1) and distance z from the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float depth = viewport.Z;
        float ndcX = viewport.X * 2 - 1, ndcY = viewport.Y * 2 - 1;
        Vector3 view;
        if (Orthographic)
            view = new Vector3(ndcX * _orthographicSize * Aspect, ndcY * _orthographicSize, -depth);
        else
        {
            float tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
            view = new Vector3(ndcX * tan * Aspect * depth, ndcY * tan * depth, -depth);
        }
        Matrix4x4.Invert(WorldToCameraMatrix, out var cameraToWorld);
        return Vector3.Transform(view, cameraToWorld);
    }

    /// <summary>The viewport point (0 … 1) in pixels.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    /// <summary>The screen point (pixels) in viewport units (0 … 1).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width == 0 ? 0 : (screen.X - pixels.X) / pixels.Width,
            pixels.Height == 0 ? 0 : (screen.Y - pixels.Y) / pixels.Height,
            screen.Z);
    }

    /// <summary>Where a world point appears on the screen in pixels; z is its distance from the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at screen pixel x, y and distance z from the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through viewport position x, y (0 … 1).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = _nearClipPlane });
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    Rendering.CameraPassCommand? _lastPass;

    /// <summary>The command that starts this camera's pass: the one made before while it would come out the same.</summary>
    internal Rendering.CameraPassCommand PassCommand(RenderTexture? target, Rect pixelRect, Rendering.SceneLighting lighting)
    {
        var view = WorldToCameraMatrix;
        var projection = ProjectionMatrix;
        if (_lastPass is { } last && last.Camera == this && last.PixelRect == pixelRect && last.ClearFlags == ClearFlags && last.Background == BackgroundColor
            && last.View == view && last.Projection == projection && last.Target == target && last.Lighting == lighting)
            return last;
        return _lastPass = new Rendering.CameraPassCommand(this, pixelRect, ClearFlags, BackgroundColor, view, projection)
        {
            Target = target,
            Lighting = lighting,
        };
    }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
