using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Scrolls its renderer's main texture sideways at <see cref="Speed"/> ÷ 300 a second, keeping its vertical offset.</summary>
public class ParallaxOffset : Behaviour
{
    /// <summary>The scroller that started last.</summary>
    public static ParallaxOffset? CurrentParallaxOffset;

    /// <summary>The scrolling speed: 300 moves the texture one width a second.</summary>
    public float Speed;
    /// <summary>The scripts' flag; the scroller does not read it.</summary>
    public bool isLevel = true;

    MeshRenderer? _renderer;
    float _position;
    float _vertical;

    protected override void Start()
    {
        // With several instances, the one whose Start ran last is held here.
        CurrentParallaxOffset = this;
        _renderer = GetComponent<MeshRenderer>();
        _vertical = _renderer?.Material.MainTextureOffset.Y ?? 0;
    }

    protected override void Update()
    {
        // A Speed of 30 adds 0.1 a second, a full pass in ten seconds.
        _position += Speed / 300f * Time.DeltaTime;
        if (_position > 1)
            _position -= 1;
        if (_renderer is not null)
            _renderer.Material.MainTextureOffset = new Vector2(_position, _vertical);
    }
}
