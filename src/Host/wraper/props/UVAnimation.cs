using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Scrolls its renderer's main texture at <see cref="uvOffsetSpeed"/>, wrapping the offset between −1 and 1.</summary>
public class UVAnimation : Behaviour
{
    /// <summary>Whether the scrolling follows the game's time scale (and stops with it); else it runs on real time.</summary>
    public bool pauseTimer;
    /// <summary>The texture's tiling at start.</summary>
    public Vector2 uvDefaultTiling = Vector2.One;
    /// <summary>The texture's offset at start.</summary>
    public Vector2 uvDefaultOffset = Vector2.Zero;
    /// <summary>How far the texture moves a second, in texture widths and heights.</summary>
    public Vector2 uvOffsetSpeed = Vector2.Zero;
    /// <summary>The tint ("_TintColor") the material gets at start.</summary>
    public Color matDefaultColor = Color.White;

    MeshRenderer? _renderer;
    Material? _material;
    Vector2 _offset;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is null)
        {
            Enabled = false;
            return;
        }
        _renderer.Material.SetColor("_TintColor", matDefaultColor);
    }

    protected override void Start()
    {
        if (_renderer is null)
            return;
        // The scrolling is written to a new material, not to the one the renderer had before.
        _material = new Material(_renderer.Material);
        _renderer.Material = _material;
        _offset = uvDefaultOffset;
        _material.MainTextureScale = uvDefaultTiling;
        _material.MainTextureOffset = _offset;
    }

    protected override void Update()
    {
        if (_material is null || uvOffsetSpeed == Vector2.Zero)
            return;
        // With pauseTimer set the scroll follows scaled game time; otherwise it runs on unscaled
        // time.
        float delta = pauseTimer ? Time.DeltaTime : Time.UnscaledDeltaTime;
        _offset = new Vector2(Wrap(_offset.X + uvOffsetSpeed.X * delta), Wrap(_offset.Y + uvOffsetSpeed.Y * delta));
        _material.MainTextureOffset = _offset;
    }

    /// <summary>
    /// Folds once: 1.03 becomes 0.03 and −1.2 becomes −0.2. That keeps the range as long as one
    /// frame's step is no larger than 1.
    /// </summary>
    static float Wrap(float value) => value > 1 ? value - 1 : value < -1 ? value + 1 : value;

    protected override void OnDestroy() => _material = null;
}
