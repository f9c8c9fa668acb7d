/*
 * Checks the camera's grey-scale effect by looking at the blit commands that FrameRenderer.Build
 * returns after a world step, so no picture has to be drawn. Each test adds a GrayScreen to the
 * camera made in the constructor. World, screen size and graphics capabilities are global, so the
 * constructor resets them before a test and Dispose restores the capabilities afterwards.
 */
using Engine;
using Engine.Rendering;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class GrayScreenTests : IDisposable
{
    /// <summary>
    /// Mixes each pixel with its weighted brightness: an amount of 0 keeps the colour, 1 gives full
    /// grey, and alpha is untouched.
    /// </summary>
    const string Grey = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _LuminosityAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(mix(c.rgb, vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114))), _LuminosityAmount), c.a);
        }
        """;

    readonly Camera _camera;

    public GrayScreenTests()
    {
        World.Reset();
        GraphicsCapabilities.Reset();
        Screen.UpdateSize(320, 200);
        _camera = new GameObject("camera").AddComponent<Camera>();
    }

    /// <summary>
    /// One test turns image effects off in static state, which must not reach the next test.
    /// </summary>
    public void Dispose() => GraphicsCapabilities.Reset();

    [Fact]
    public void TheCamerasPictureGoesThroughTheGreyShaderWithTheAmount()
    {
        var grey = _camera.GameObject.AddComponent<GrayScreen>();
        grey.curShader = new Shader("Hidden/GrayScreen", null, Grey);
        grey.grayScaleAmount = 0.4f;
        World.Current.Step(0.1f);

        var blit = Assert.Single(FrameRenderer.Build().OfType<BlitCommand>());
        Assert.Same(grey.curShader, blit.Shader);
        Assert.Null(blit.Destination);
        Assert.Equal(0.4f, blit.Properties.GetFloat(GrayScreen.LuminosityAmount));
    }

    [Fact]
    public void WithoutAShaderThePictureIsCopiedUnchanged()
    {
        _camera.GameObject.AddComponent<GrayScreen>();
        World.Current.Step(0.1f);
        // With no curShader there is still one blit, only without a shader, so the picture is
        // passed on and not lost.
        var blit = Assert.Single(FrameRenderer.Build().OfType<BlitCommand>());
        Assert.Null(blit.Shader);
    }

    [Fact]
    public void WithoutImageEffectsTheComponentSwitchesItselfOffAndDropsItsMaterial()
    {
        GraphicsCapabilities.SupportsImageEffects = false;
        var grey = _camera.GameObject.AddComponent<GrayScreen>();
        grey.curShader = new Shader("Hidden/GrayScreen", null, Grey);
        // Reading the material before the step gives an object to compare with: after the
        // component has switched itself off, the property must no longer return this one.
        var first = grey.material;
        World.Current.Step(0.1f);
        Assert.False(grey.Enabled);
        Assert.NotSame(first, grey.material);
        Assert.Empty(FrameRenderer.Build().OfType<BlitCommand>());
    }
}
