/*
 * Checks quality selection and two ways of making shadows. The ShadowMapCaster tests cover the
 * life of its depth image and the global shader values it publishes once its camera has drawn; the
 * FastShadow test covers the camera and projector it builds from its settings. The World is reset
 * before each test, but Application.TargetFrameRate is put back by the test that changes it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Wraper;

namespace Host.Tests.Effects;

[Collection("World")]
public sealed class QualityAndShadowTests
{
    public QualityAndShadowTests() => World.Reset();

    /// <summary>
    /// Index 0 selects level 3; 1 selects level 2, and so does 5, showing that a larger index gives
    /// no error.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(5, 2)]
    public void SetQualityPicksTheLevelAndTheFrameRate(int index, int level)
    {
        var quality = QualityManager.Instance;
        quality.targetFrameRate = 24;

        quality.SetQuality(index);

        Assert.Equal((level, 24), (QualitySettings.Level, Application.TargetFrameRate));
        Application.TargetFrameRate = 30;
    }

    [Fact]
    public void TheDepthImageIsAtLeastSixteenSquareAndRebuiltOnlyWhenItsSizeChanges()
    {
        var go = new GameObject("Shadow Camera");
        go.AddComponent<Camera>();
        var caster = go.AddComponent<ShadowMapCaster>();
        // Below the minimum on purpose: 8 is raised to 16.
        caster.targetSize = 8;
        caster.Refresh();
        var small = caster.depthTarget!;

        // Enabling again at an unchanged size must keep the same texture object; only the later
        // change to 64 may replace it.
        caster.Enabled = false;
        caster.Enabled = true;
        Assert.Same(small, caster.depthTarget);
        caster.targetSize = 64;
        caster.Refresh();

        Assert.Equal((16, 16, RenderTextureFormat.Depth, 16), (small.Width, small.Height, small.Format, small.Depth));
        Assert.Equal(64, caster.depthTarget!.Width);
        Assert.Same(caster.depthTarget, caster.cam!.TargetTexture);
        // Such a low depth puts the shadow camera ahead of ordinary cameras, so the depth image is
        // ready when they draw.
        Assert.Equal(-1000f, caster.cam.Depth);
    }

    [Fact]
    public void AfterTheShadowCameraDrawsItsMatrixImageAndBiasArePublished()
    {
        var go = new GameObject("Shadow Camera");
        go.Transform.Position = new Vector3(0, 10, 0);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        var caster = go.AddComponent<ShadowMapCaster>();
        caster.shadowBias = 0.01f;

        // No World step is needed: building the frame draws the shadow camera, and that is what
        // triggers the publishing.
        FrameRenderer.Build();

        Assert.Equal(0.01f, Shader.GetGlobalFloat(ShadowMapCaster.ShadowBiasProperty));
        Assert.Same(caster.depthTarget, Shader.GetGlobalTexture(ShadowMapCaster.ShadowTexProperty));
        // The point lies 5 units straight ahead of the camera at (0, 10, 0), so it projects to the
        // centre. Clip space puts the centre at 0, and the published matrix moves it to 0.5, the
        // middle of a texture.
        var inFront = Vector4.Transform(new Vector4(0, 10, 5, 1), Shader.GetGlobalMatrix(ShadowMapCaster.ShadowMatrixProperty));
        Assert.Equal(0.5f, inFront.X / inFront.W, 3);
        Assert.Equal(0.5f, inFront.Y / inFront.W, 3);
    }

    [Fact]
    public void FastShadowSetsUpItsCameraAndProjectorAndSwitchesItselfOff()
    {
        var go = new GameObject("Shadow");
        var shadow = go.AddComponent<FastShadow.FastShadow>();
        shadow.Size = 3;
        shadow.Depth = 20;
        shadow.CameraLayerMask = 1 << 8;
        shadow.ProjectorLayerMask = 1 << 0;
        shadow.ShadowColor = new Color(0, 0, 0, 0.4f);
        shadow.SetPara();
        World.Current.Step(1 / 30f);

        var camera = shadow.sCamera!;
        Assert.Equal((1 << 8, 3f, 20f, -10f, Color.Clear), (camera.CullingMask, camera.OrthographicSize, camera.FarClipPlane, camera.Depth, camera.BackgroundColor));
        var projector = shadow.sProjector!;
        // The two masks are kept apart: the camera draws layer 8 into the shadow image, and the
        // projector lays it on layer 0.
        Assert.True(projector.Receives(0));
        Assert.False(projector.Receives(8));
        Assert.Same(shadow.sRenderTexture, projector.Material!.MainTexture);
        Assert.Equal(TextureWrapMode.Clamp, shadow.sRenderTexture!.WrapMode);
        Assert.Equal(0.4f, projector.Material.Color.A);
        // The component is needed only for the setup, so it ends disabled while its camera goes on
        // working.
        Assert.False(shadow.Enabled);
        Assert.True(camera.IsActiveAndEnabled);
    }
}
