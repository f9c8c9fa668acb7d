/*
 * Checks the bloom effects by the commands FrameRenderer.Build returns, not by pixels. Each test
 * puts an effect on the camera from MainCamera, usually gives it a shader with a known number of
 * passes, sometimes steps the world so that the component runs, and then builds a frame. Camera
 * passes show what was drawn and where, and blits show the order of shader passes, their sources,
 * sizes and properties. The constructor puts the world, the graphics capabilities and the screen
 * back to a known state, so expected sizes start from 800 x 480 unless a test resizes the screen.
 */
using Engine;
using Engine.Rendering;
using Wraper;

namespace Host.Tests.Effects;

/// <summary>
/// World, Screen, GraphicsCapabilities and the shader registry are static. xunit runs the tests of
/// one collection one after another, so none of them changes this state under another.
/// </summary>
[Collection("World")]
public sealed class BloomTests
{
    /// <summary>
    /// xunit makes a new instance for each test case, so this also runs before each row of a
    /// theory.
    /// </summary>
    public BloomTests()
    {
        World.Reset();
        GraphicsCapabilities.Reset();
        Screen.UpdateSize(800, 480);
        // The registry outlives a test, and the mobile bloom test leaves its shader registered.
        // Without this removal, whether a later test finds that shader would depend on the order
        // of the tests.
        if (Shader.Find(MoblieBloom.ShaderName) is { } loaded)
            Shader.Unregister(loaded);
    }

    static Camera MainCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Depth = 0;
        return camera;
    }

    /// <summary>
    /// The source is an empty main because the tests read only the shader's name and the pass index
    /// of each blit. The pass count has to cover the highest index the effect uses.
    /// </summary>
    static Shader BloomShader(string name, int passes) => new(name, null, "void main() {}", passes);

    [Fact]
    public void TheGlowCameraDrawsTheGlowingLayersAndFourPassesAddItsBlurOverTheImage()
    {
        var camera = MainCamera();
        var bloom = camera.GameObject.AddComponent<BloomEffect>();
        bloom.shader = BloomShader("Test/Bloom", 3);
        bloom.renderLayer = 1 << 10;
        bloom.BlurAmount = 3;
        // The toggle runs the effect's disabling and enabling again once the shader, layer and
        // blur are set. The asserts below then expect a single glow camera carrying that layer.
        bloom.Enabled = false;
        bloom.Enabled = true;

        var frame = FrameRenderer.Build();

        var glow = Assert.Single(Camera.AllCameras, c => c.Name == BloomEffect.BloomCameraName);
        // Depth -1 lies below the main camera's 0, so the glow camera draws first and is passes[0]
        // below.
        Assert.Equal((1 << 10, -1f, Color.Clear), (glow.CullingMask, glow.Depth, glow.BackgroundColor));
        Assert.Same(camera.Transform, glow.Transform.Parent);
        var passes = frame.OfType<CameraPassCommand>().ToList();
        Assert.Same(glow, passes[0].Camera);
        // A quarter of the screen on each side: 800 / 4 = 200 and 480 / 4 = 120.
        Assert.Equal((200, 120), (passes[0].Target!.Width, passes[0].Target!.Height));
        var blits = frame.OfType<BlitCommand>().ToList();
        // Pass 0 takes the glow image, pass 1 runs twice, down to 100 x 60 and back up to 200 x
        // 120, and pass 2 joins the result with the camera image.
        Assert.Equal([0, 1, 1, 2], blits.Select(b => b.Pass));
        Assert.Same(glow.TargetTexture, blits[0].Source);
        Assert.Equal([(200, 120), (100, 60), (200, 120)], blits.Take(3).Select(b => (b.Destination!.Width, b.Destination.Height)));
        // Half of the BlurAmount of 3 set above.
        Assert.Equal(1.5f, blits[0].Properties.GetFloat("_BlurAmount"));
        // The last blit reads two images: the blurred glow as a property and the main camera's
        // image as its source. Its null destination is the screen.
        Assert.Same(blits[2].Destination, blits[3].Properties.GetTexture("_BloomTex"));
        Assert.Same(passes[1].Target, blits[3].Source);
        Assert.Null(blits[3].Destination);
    }

    [Fact]
    public void FollowedByToneMappingTheBlurredGlowIsAddedInTheMergedColourPass()
    {
        // The tone mapping component is given no shader here, so one is registered under this name
        // before the component is added. The finally block takes it out again for the tests that
        // follow.
        var tonemapping = new Shader("Engine/Tonemapping", null, "void main() {}");
        Shader.Register(tonemapping);
        try
        {
            var camera = MainCamera();
            var bloom = camera.GameObject.AddComponent<BloomEffect>();
            bloom.shader = BloomShader("Test/Bloom", 3);
            bloom.BloomAmount = 1.2f;
            camera.GameObject.AddComponent<TonemappingColorGrading>();

            var frame = FrameRenderer.Build();

            var blits = frame.OfType<BlitCommand>().ToList();
            // The three blur blits stay as they were, but bloom's own pass 2 is gone: the fourth
            // blit belongs to the merged shader, which adds the glow and maps the tones at once.
            Assert.Equal([(0, "Test/Bloom"), (1, "Test/Bloom"), (1, "Test/Bloom"), (0, "Hidden/ColorPass Bloom, Tonemap")], blits.Select(b => (b.Pass, b.Shader!.Name)));
            var colour = blits[3];
            Assert.Same(frame.OfType<CameraPassCommand>().Last().Target, colour.Source);
            Assert.Same(blits[2].Destination, colour.Properties.GetTexture("_BloomTex"));
            Assert.Equal(1.2f, colour.Properties.GetFloat("_BloomAmount"));
            Assert.Null(colour.Destination);
            // Each target borrowed from the shared pool during the build has been handed back by
            // the time Build returns.
            Assert.Equal(0, RenderTexturePool.Shared.LentCount);
        }
        finally
        {
            Shader.Unregister(tonemapping);
        }
    }

    /// <summary>
    /// The glow sizes are again a quarter of the screen: 1024 x 600 gives 256 x 150. The second row
    /// changes only the width, so a check on the height alone would miss it.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, 256, 150)]
    [InlineData(400, 480, 100, 120)]
    public void TheGlowTargetFollowsTheCameraImageWhenTheScreenChanges(int width, int height, int glowWidth, int glowHeight)
    {
        var bloom = MainCamera().GameObject.AddComponent<BloomEffect>();
        bloom.shader = BloomShader("Test/Bloom", 3);
        // This step makes the glow target for 800 x 480. The object and its generation are kept to
        // compare with after the resize.
        World.Current.Step(1 / 30f);
        var first = bloom.glowTarget!;
        int generation = first.Generation;

        Screen.UpdateSize(width, height);
        World.Current.Step(1 / 30f);
        var frame = FrameRenderer.Build();

        var glowPass = frame.OfType<CameraPassCommand>().First();
        Assert.Same(bloom.glowTarget, glowPass.Target);
        Assert.Equal((glowWidth, glowHeight, TextureWrapMode.Clamp), (glowPass.Target!.Width, glowPass.Target.Height, glowPass.Target.WrapMode));
        // Read from the object held since before the resize: its generation moves once over the
        // step and the build together, not once for each.
        Assert.Equal(generation + 1, first.Generation);
        var blits = frame.OfType<BlitCommand>().ToList();
        Assert.Same(glowPass.Target, blits[0].Source);
        Assert.Equal((glowWidth, glowHeight), (blits[0].Destination!.Width, blits[0].Destination!.Height));
    }

    [Fact]
    public void DisablingAndEnablingAgainKeepsOneGlowCamera()
    {
        var bloom = MainCamera().GameObject.AddComponent<BloomEffect>();
        World.Current.Step(1 / 30f);

        // Several rounds, so that a camera left behind by each enabling would show up as more than
        // one child.
        for (int i = 0; i < 3; i++)
        {
            bloom.Enabled = false;
            bloom.Enabled = true;
        }
        World.Current.Step(1 / 30f);

        Assert.Single(bloom.Transform.Children, c => c.Name == BloomEffect.BloomCameraName);
        Assert.True(bloom.glowCamera!.IsActiveAndEnabled);
    }

    [Fact]
    public void SimpleBloomReadsTheCameraImageAtTheDownSampledScreenSize()
    {
        var camera = MainCamera();
        var bloom = camera.GameObject.AddComponent<SimpleBloom>();
        bloom.shader = BloomShader("Test/SimpleBloom", 3);
        // 800 / 2 = 400 and 480 / 2 = 240. This effect reads the camera image itself, so the frame
        // has a single camera pass, which Single() below relies on.
        bloom.DownSample = 2;

        var frame = FrameRenderer.Build();

        var blits = frame.OfType<BlitCommand>().ToList();
        var image = frame.OfType<CameraPassCommand>().Single().Target;
        Assert.Same(image, blits[0].Source);
        Assert.Equal((400, 240), (blits[0].Destination!.Width, blits[0].Destination!.Height));
        Assert.Same(image, blits[3].Source);
    }

    [Fact]
    public void MobileBloomPicksItsFormatAndWithThresholdZeroCopiesTheImage()
    {
        // Registered under the effect's own name and not assigned to it, so the effect has to find
        // it. Four passes, because the blits use indexes 0 to 3.
        Shader.Register(BloomShader(MoblieBloom.ShaderName, 4));
        // With ARGB32 as the only supported format, the effect has to settle on Default.
        GraphicsCapabilities.SetRenderTextureFormats([RenderTextureFormat.ARGB32]);
        var bloom = MainCamera().GameObject.AddComponent<MoblieBloom>();
        World.Current.Step(1 / 30f);

        var blits = FrameRenderer.Build().OfType<BlitCommand>().ToList();
        Assert.Equal(RenderTextureFormat.Default, bloom.rtFormat);
        Assert.Equal([0, 1, 2, 3], blits.Select(b => b.Pass));
        Assert.Equal((200, 120), (blits[0].Destination!.Width, blits[0].Destination!.Height));
        // No field was changed before this frame, so the vector comes from the effect's default
        // values.
        Assert.Equal(new System.Numerics.Vector4(1.5f, 0, 0.75f, 0.55f), blits[3].Properties.GetVector("_Parameter"));
        Assert.Same(blits[2].Destination, blits[3].Properties.GetTexture("_Bloom"));

        // With a threshold of zero the four blits shrink to one without a shader, which is a plain
        // copy.
        bloom.threshold = 0;
        var copy = Assert.Single(FrameRenderer.Build().OfType<BlitCommand>());
        Assert.Null(copy.Shader);
    }

    [Fact]
    public void MobileBloomWithoutItsShaderSwitchesItselfOff()
    {
        var bloom = MainCamera().GameObject.AddComponent<MoblieBloom>();
        // The step gives the effect its chance to look for the shader; finding none, it clears its
        // own Enabled flag and adds no blit to the frame.
        bloom.BloomShader = null;
        World.Current.Step(1 / 30f);

        Assert.False(bloom.Enabled);
        Assert.Empty(FrameRenderer.Build().OfType<BlitCommand>());
    }
}
