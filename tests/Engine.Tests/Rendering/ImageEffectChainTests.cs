using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageEffectChainTests
{
    public ImageEffectChainTests()
    {
        World.Reset();
        GraphicsCapabilities.Reset();
        Screen.UpdateSize(640, 480);
    }

    sealed class PassEffect : ImageEffect
    {
        public Material Material { get; } = new(new Shader("Test/Pass", null, "void main() {}", passCount: 2));

        public int Pass { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Material.SetFloat("_Amount", 1);
            Graphics.Blit(source, destination, Material, Pass);
            Material.SetFloat("_Amount", 2);
        }
    }

    sealed class SilentEffect : ImageEffect
    {
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) { }
    }

    sealed class ThrowingEffect : ImageEffect
    {
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Graphics.Blit(source, destination);
            throw new InvalidOperationException("broken effect");
        }
    }

    static Camera AddCamera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        return camera;
    }

    [Fact]
    public void TheCameraImagePassesThroughEachEffectInOrderIntoTheCameraViewport()
    {
        var camera = AddCamera();
        var first = camera.GameObject.AddComponent<PassEffect>();
        first.Pass = 1;
        camera.GameObject.AddComponent<SilentEffect>();
        var last = camera.GameObject.AddComponent<PassEffect>();

        var frame = FrameRenderer.Build();

        var pass = frame.OfType<CameraPassCommand>().Single();
        var blits = frame.OfType<BlitCommand>().ToList();
        Assert.NotNull(pass.Target);
        Assert.Equal((320, 480), (pass.Target.Width, pass.Target.Height));
        Assert.Equal(new Rect(0, 0, 320, 480), pass.PixelRect);
        Assert.Equal(3, blits.Count);
        Assert.Same(pass.Target, blits[0].Source);
        Assert.Equal((first.Material.Shader, 1), (blits[0].Shader, blits[0].Pass));
        Assert.Null(blits[1].Shader);
        Assert.Same(blits[0].Destination, blits[1].Source);
        Assert.Same(blits[1].Destination, blits[2].Source);
        Assert.Equal((last.Material.Shader, 0), (blits[2].Shader, blits[2].Pass));
        Assert.Null(blits[2].Destination);
        Assert.Equal(new Rect(320, 0, 320, 480), blits[2].Viewport);
        Assert.Equal(1f, blits[0].Properties.GetFloat("_Amount"));
        Assert.Same(blits[0].Source, blits[0].Properties.GetTexture(Material.MainTextureProperty));
        Assert.Equal(0, RenderTexturePool.Shared.LentCount);
    }

    [Fact]
    public void AFailingEffectIsLoggedAndCopiedAndTheFrameGoesOn()
    {
        var camera = AddCamera();
        camera.GameObject.AddComponent<ThrowingEffect>();
        using var log = new MemoryLogSink();

        var frame = FrameRenderer.Build();

        var blit = Assert.Single(frame.OfType<BlitCommand>());
        Assert.Null(blit.Shader);
        Assert.Null(blit.Destination);
        Assert.True(log.Contains(LogLevel.Error, "broken effect"));
        Assert.IsType<OverlayPassCommand>(frame.Commands[^1]);
    }

    [Fact]
    public void WithoutImageEffectSupportTheCameraDrawsStraightToItsTarget()
    {
        var camera = AddCamera();
        camera.GameObject.AddComponent<PassEffect>();
        var target = new RenderTexture(64, 32);
        camera.TargetTexture = target;
        GraphicsCapabilities.SupportsImageEffects = false;

        var frame = FrameRenderer.Build();

        var pass = frame.OfType<CameraPassCommand>().Single();
        Assert.Same(target, pass.Target);
        Assert.Equal(new Rect(32, 0, 32, 32), pass.PixelRect);
        Assert.Empty(frame.OfType<BlitCommand>());
    }

    [Fact]
    public void PassesRecordedOutsideTheFrameComeBeforeItsCameras()
    {
        AddCamera();
        var image = new Texture2D(4, 4);
        var target = new RenderTexture(4, 4);

        Graphics.Blit(image, target);
        var frame = FrameRenderer.Build();

        Assert.IsType<BlitCommand>(frame.Commands[0]);
        Assert.IsType<CameraPassCommand>(frame.Commands[1]);
        Assert.Empty(FrameRenderer.Build().OfType<BlitCommand>());
    }

    [Fact]
    public void PassesRecordedOutsideTheFrameGoWithTheirWorld()
    {
        Graphics.Blit(new Texture2D(4, 4), new RenderTexture(4, 4));
        World.Reset();
        AddCamera();

        Assert.Empty(FrameRenderer.Build().OfType<BlitCommand>());
    }
}
