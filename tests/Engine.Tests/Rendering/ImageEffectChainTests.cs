/*
 * Checks how the image effects on a camera become blit commands in the frame built by
 * FrameRenderer. With effects the camera draws into a lent texture, each effect reads what the one
 * before wrote, and the last blit goes to the camera's own target. The small effects declared here
 * record, skip or fail on purpose, while the engine's colour effects show when neighbours are
 * merged into one pass. After most chains the tests also check that the shared texture pool has
 * everything back. Shaders, capabilities, world and screen are static, so the constructor sets
 * them and Dispose takes the shaders out again.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageEffectChainTests : IDisposable
{
    /// <summary>
    /// Stand for the engine's colour shaders by name, since the effects look them up in the
    /// registry. The order matters: one test takes out the tone mapping shader by index 0.
    /// </summary>
    static readonly Shader[] s_colourShaders = [.. new[] { "Engine/Tonemapping", "Engine/Vignette", "Engine/Antialiasing" }.Select(n => new Shader(n, null, "void main() {}"))];

    public ImageEffectChainTests()
    {
        World.Reset();
        // One test turns image effects off; this turns them on again for the next.
        GraphicsCapabilities.Reset();
        Screen.UpdateSize(640, 480);
        foreach (var shader in s_colourShaders)
            Shader.Register(shader);
    }

    public void Dispose()
    {
        foreach (var shader in s_colourShaders)
            Shader.Unregister(shader);
    }

    sealed class PassEffect : ImageEffect
    {
        /// <summary>
        /// Two passes, so that a test can tell from the recorded pass number which one an effect
        /// asked for.
        /// </summary>
        public Material Material { get; } = new(new Shader("Test/Pass", null, "void main() {}", passCount: 2));

        public int Pass { get; set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Material.SetFloat("_Amount", 1);
            Graphics.Blit(source, destination, Material, Pass);
            // Changes the material after the blit is recorded. The command must keep the 1 it was
            // recorded with, not this 2.
            Material.SetFloat("_Amount", 2);
        }
    }

    /// <summary>
    /// Records nothing, which would break the chain unless the renderer puts a copy in its place.
    /// </summary>
    sealed class SilentEffect : ImageEffect
    {
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) { }
    }

    sealed class ThrowingEffect : ImageEffect
    {
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // Records a blit before it fails, so a test can see that a half-done effect does not
            // leave an extra command behind.
            Graphics.Blit(source, destination);
            throw new InvalidOperationException("broken effect");
        }
    }

    sealed class CopyEffect : ImageEffect
    {
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    /// <summary>
    /// Offers itself as the vignette stage of a merged pass and fails only when asked to join, so
    /// the failure hits the pass as a whole.
    /// </summary>
    sealed class ThrowingStage : ImageEffect, IColorPassStage
    {
        public ColorPassStage Stage => ColorPassStage.Vignette;

        public bool CanJoin => true;

        public void JoinColorPass(ColorPass pass, RenderTexture source) => throw new InvalidOperationException("broken stage");

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    static ImageEffect AddEffect(GameObject camera, char code) => code switch
    {
        'T' => camera.AddComponent<TonemappingColorGrading>(),
        'V' => camera.AddComponent<VignetteAndChromaticAberration>(),
        'A' => camera.AddComponent<Antialiasing>(),
        _ => camera.AddComponent<CopyEffect>(),
    };

    /// <summary>
    /// A blit without a shader is a plain copy.
    /// </summary>
    static string PassName(BlitCommand blit) => blit.Shader?.Name ?? "copy";

    static Camera AddCamera()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // The right half of the target: on the 640 by 480 screen that is 320 by 480 pixels
        // starting at x = 320.
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        return camera;
    }

    [Fact]
    public void TheCameraImagePassesThroughEachEffectInOrderIntoTheCameraViewport()
    {
        var camera = AddCamera();
        var first = camera.GameObject.AddComponent<PassEffect>();
        first.Pass = 1;
        // Sits between two working effects, so that its missing output has to be bridged.
        camera.GameObject.AddComponent<SilentEffect>();
        var last = camera.GameObject.AddComponent<PassEffect>();

        var frame = FrameRenderer.Build();

        var pass = frame.OfType<CameraPassCommand>().Single();
        var blits = frame.OfType<BlitCommand>().ToList();
        Assert.NotNull(pass.Target);
        // The lent texture is only as large as the viewport, so the camera fills it from (0, 0).
        // The offset of 320 comes back in the last blit.
        Assert.Equal((320, 480), (pass.Target.Width, pass.Target.Height));
        Assert.Equal(new Rect(0, 0, 320, 480), pass.PixelRect);
        Assert.Equal(3, blits.Count);
        Assert.Same(pass.Target, blits[0].Source);
        Assert.Equal((first.Material.Shader, 1), (blits[0].Shader, blits[0].Pass));
        // The copy made for the silent effect, which hands the first effect's result on to the
        // last.
        Assert.Null(blits[1].Shader);
        Assert.Same(blits[0].Destination, blits[1].Source);
        Assert.Same(blits[1].Destination, blits[2].Source);
        Assert.Equal((last.Material.Shader, 0), (blits[2].Shader, blits[2].Pass));
        Assert.Null(blits[2].Destination);
        Assert.Equal(new Rect(320, 0, 320, 480), blits[2].Viewport);
        // The blit holds the values of the moment it was recorded, so one material can serve
        // several blits with different settings.
        Assert.Equal(1f, blits[0].Properties.GetFloat("_Amount"));
        Assert.Same(blits[0].Source, blits[0].Properties.GetTexture(Material.MainTextureProperty));
        // Textures lent for the steps between must be back in the pool once the frame is built, or
        // each frame would take more of them.
        Assert.Equal(0, RenderTexturePool.Shared.LentCount);
    }

    [Fact]
    public void AFailingEffectIsLoggedAndCopiedAndTheFrameGoesOn()
    {
        var camera = AddCamera();
        camera.GameObject.AddComponent<ThrowingEffect>();
        // Collects what is logged while it is in use, so the error can be looked for afterwards.
        using var log = new MemoryLogSink();

        var frame = FrameRenderer.Build();

        // Just one blit is left, a plain copy to the screen: the camera's image is shown without
        // the failed effect.
        var blit = Assert.Single(frame.OfType<BlitCommand>());
        Assert.Null(blit.Shader);
        Assert.Null(blit.Destination);
        Assert.True(log.Contains(LogLevel.Error, "broken effect"));
        // The overlay still ends the frame, so a failing effect does not stop the canvases.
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
        // The right half of the 64 by 32 target: x = 32, 32 wide and 32 high. With no texture in
        // between, the offset stays on the camera pass.
        Assert.Equal(new Rect(32, 0, 32, 32), pass.PixelRect);
        Assert.Empty(frame.OfType<BlitCommand>());
    }

    [Fact]
    public void PassesRecordedOutsideTheFrameComeBeforeItsCameras()
    {
        AddCamera();
        var image = new Texture2D(4, 4);
        var target = new RenderTexture(4, 4);

        // Recorded while no frame is being built, so it is kept for the next one.
        Graphics.Blit(image, target);
        var frame = FrameRenderer.Build();

        Assert.IsType<BlitCommand>(frame.Commands[0]);
        Assert.IsType<CameraPassCommand>(frame.Commands[1]);
        // The second build no longer has the blit: a kept pass is drawn once.
        Assert.Empty(FrameRenderer.Build().OfType<BlitCommand>());
    }

    // T tone mapping, V vignette, A antialiasing, C a plain copy; the colour effects in a row, in the
    // merged pass's order, draw as one pass.
    [Theory]
    [InlineData("TV", "Hidden/ColorPass Tonemap, Vignette, Chromatic")]
    [InlineData("TVA", "Hidden/ColorPass Tonemap, Vignette, Chromatic|Engine/Antialiasing")]
    [InlineData("ATV", "Engine/Antialiasing|Hidden/ColorPass Tonemap, Vignette, Chromatic")]
    [InlineData("VT", "Engine/Vignette|Engine/Tonemapping")]
    [InlineData("TCV", "Engine/Tonemapping|copy|Engine/Vignette")]
    [InlineData("TT", "Engine/Tonemapping|Engine/Tonemapping")]
    [InlineData("T", "Engine/Tonemapping")]
    public void ColourEffectsInARowDrawAsOnePass(string chain, string passes)
    {
        var camera = AddCamera();
        // Components are added in the order of the letters, and the effects run in that order.
        foreach (char code in chain)
            AddEffect(camera.GameObject, code);

        var blits = FrameRenderer.Build().OfType<BlitCommand>().ToList();

        // TV merges, while VT has the stages the wrong way round, C in TCV parts them and TT has
        // the same stage twice. A lone T gains nothing from merging and keeps its own shader.
        Assert.Equal(passes, string.Join("|", blits.Select(PassName)));
        Assert.Same(camera.TargetTexture, blits[^1].Destination);
        // Merged or not, each blit must read exactly what the one before wrote.
        for (int i = 1; i < blits.Count; i++)
            Assert.Same(blits[i - 1].Destination, blits[i].Source);
        Assert.Equal(0, RenderTexturePool.Shared.LentCount);
    }

    [Fact]
    public void TheMergedPassCarriesEachEffectsSettingsAndLeavesOutWhatTheyDoNotUse()
    {
        var camera = AddCamera().GameObject;
        var tone = camera.AddComponent<TonemappingColorGrading>();
        (tone.Exposure, tone.Saturation, tone.Contrast, tone.Tint) = (1.4f, 0.8f, 1.2f, new Color(1, 0.9f, 0.8f));
        var vignette = camera.AddComponent<VignetteAndChromaticAberration>();
        (vignette.Intensity, vignette.ChromaticAberration) = (0.6f, 0);

        var frame = FrameRenderer.Build();

        var blit = Assert.Single(frame.OfType<BlitCommand>());
        // The merged pass reads the camera's image directly, with no copy before it.
        Assert.Same(frame.OfType<CameraPassCommand>().Single().Target, blit.Source);
        // The name lists the parts the shader was built with, so Chromatic is missing here, unlike
        // in the chains above.
        Assert.Equal("Hidden/ColorPass Tonemap, Vignette", blit.Shader!.Name);
        Assert.DoesNotContain("#define CHROMATIC", blit.Shader.FragmentSource);
        var p = blit.Properties;
        // The settings of both effects travel in the one blit: the first three are from tone
        // mapping, the last from the vignette.
        Assert.Equal((1.4f, 0.8f, 1.2f, 0.6f), (p.GetFloat("_Exposure"), p.GetFloat("_Saturation"), p.GetFloat("_Contrast"), p.GetFloat("_Intensity")));
        Assert.Equal(new Color(1, 0.9f, 0.8f), p.GetColor("_Tint"));
    }

    [Fact]
    public void AColourEffectWithoutItsShaderStaysOutOfTheMergedPass()
    {
        // Index 0 is tone mapping. The constructor registers it again before the next test.
        Shader.Unregister(s_colourShaders[0]);
        var camera = AddCamera().GameObject;
        camera.AddComponent<TonemappingColorGrading>();
        camera.AddComponent<VignetteAndChromaticAberration>();
        camera.AddComponent<Antialiasing>();

        var blits = FrameRenderer.Build().OfType<BlitCommand>().ToList();

        // Without its shader, tone mapping comes down to a copy. That leaves the vignette with no
        // partner, so it draws with its own shader instead of a merged one.
        Assert.Equal("copy|Engine/Vignette|Engine/Antialiasing", string.Join("|", blits.Select(PassName)));
    }

    [Fact]
    public void AFailingColourPassIsLoggedAndCopiedAndTheFrameGoesOn()
    {
        var camera = AddCamera().GameObject;
        camera.AddComponent<TonemappingColorGrading>();
        // Tone mapping and this stage are neighbours in the right order, so they are put into one
        // pass, and joining it fails.
        camera.AddComponent<ThrowingStage>();
        camera.AddComponent<Antialiasing>();
        using var log = new MemoryLogSink();

        var frame = FrameRenderer.Build();

        // One copy stands for the whole failed pass, so the tone mapping is lost with it, while
        // the antialiasing after it still runs.
        Assert.Equal("copy|Engine/Antialiasing", string.Join("|", frame.OfType<BlitCommand>().Select(PassName)));
        Assert.True(log.Contains(LogLevel.Error, "broken stage"));
        Assert.IsType<OverlayPassCommand>(frame.Commands[^1]);
        // The textures must go back to the pool on the failing path too.
        Assert.Equal(0, RenderTexturePool.Shared.LentCount);
    }

    [Fact]
    public void PassesRecordedOutsideTheFrameGoWithTheirWorld()
    {
        Graphics.Blit(new Texture2D(4, 4), new RenderTexture(4, 4));
        // The blit was recorded under the old world. Replacing that world drops it, so it cannot
        // turn up in the new world's first frame.
        World.Reset();
        AddCamera();

        Assert.Empty(FrameRenderer.Build().OfType<BlitCommand>());
    }
}
