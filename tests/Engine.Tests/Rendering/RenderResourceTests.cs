/*
 * Checks that render targets are pooled by key, that format support follows what the device
 * declares, and that shaders and materials are found, copied and prepared as expected. The
 * constructor resets the world and the graphics capabilities, which are static and would otherwise
 * carry over, since xUnit builds a new instance for each test. Idle time in the pool is counted in
 * world frames, so the pool test steps the world and then calls Trim.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderResourceTests
{
    public RenderResourceTests()
    {
        World.Reset();
        GraphicsCapabilities.Reset();
    }

    [Fact]
    public void TemporaryTargetsAreReusedByKeyAndReleasedAfterIdling()
    {
        var pool = new RenderTexturePool();
        var first = pool.Get(64, 32, 0, RenderTextureFormat.Default, FilterMode.Bilinear);
        first.WrapMode = TextureWrapMode.Repeat;
        pool.Return(first);
        // A second return of the same target must not add a second idle entry; one left over would
        // make the idle count below 2 instead of 1.
        pool.Return(first);

        // The filter mode is not part of the key, so the pooled target comes back switched to
        // Point, while a different third argument gives another target.
        var same = pool.Get(64, 32, 0, RenderTextureFormat.Default, FilterMode.Point);
        var other = pool.Get(64, 32, 16, RenderTextureFormat.Default, FilterMode.Bilinear);

        Assert.Same(first, same);
        Assert.Equal(FilterMode.Point, same.FilterMode);
        Assert.Equal([TextureWrapMode.Clamp, TextureWrapMode.Clamp], [same.WrapMode, other.WrapMode]);
        Assert.NotSame(first, other);
        pool.Return(same);
        int generation = same.Generation;
        // One frame short of the limit the target must stay; the next frame lets Trim release it,
        // which raises its generation by one.
        World.Current.Step(RenderTexturePool.IdleFrames - 1, 1 / 30f);
        pool.Trim();
        Assert.Equal(1, pool.IdleCount);
        World.Current.Step(1, 1 / 30f);
        pool.Trim();
        Assert.Equal(0, pool.IdleCount);
        Assert.Equal(generation + 1, same.Generation);
    }

    [Theory]
    [InlineData(RenderTextureFormat.RGB565, false)]
    [InlineData(RenderTextureFormat.ARGB32, true)]
    [InlineData(RenderTextureFormat.Default, true)]
    public void TheFormatQueryAnswersWhatTheDeviceDeclared(RenderTextureFormat format, bool supported)
    {
        // Default is not in this list, yet the query has to accept it.
        GraphicsCapabilities.SetRenderTextureFormats([RenderTextureFormat.ARGB32, RenderTextureFormat.Depth]);

        Assert.Equal(supported, RenderTexture.SupportsFormat(format));
        GraphicsCapabilities.SupportsRenderTextures = false;
        Assert.False(RenderTexture.SupportsFormat(format));
    }

    [Fact]
    public void AMissingShaderIsReportedOnceAndAMaterialWithoutOneDrawsPlainly()
    {
        using var log = new MemoryLogSink();

        Assert.Null(Shader.Find("Test/Nowhere"));
        Assert.Null(Shader.Find("Test/Nowhere"));

        // Two failed lookups leave one entry, so the sink must be listening before the first.
        Assert.Single(log.Entries, e => e.Message.Contains("Test/Nowhere"));
        var material = new Material(Shader.Find("Test/Nowhere"));
        Assert.Null(material.ActiveShader);
        var shader = new Shader("Test/Somewhere", null, "void main() {}");
        Shader.Register(shader);
        Assert.Same(shader, Shader.Find("Test/Somewhere"));
    }

    [Fact]
    public void MaterialPropertiesKeepTheirKindsAndCopiesAreIndependent()
    {
        var texture = new Texture2D(2, 2);
        var material = new Material { Color = Color.Red, MainTexture = texture };
        material.MainTextureOffset = new Vector2(0.5f, 0);
        material.SetTextureScale("_MainTex", new Vector2(2, 3));
        material.SetFloat("_Amount", 0.25f);
        material.SetVector("_Parameter", new Vector4(1, 2, 3, 4));

        var copy = new Material(material);
        material.SetFloat("_Amount", 1);
        material.MainTextureOffset = Vector2.One;

        Assert.Equal(0.25f, copy.GetFloat("_Amount"));
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0), copy.MainTextureOffset);
        Assert.Equal(new Vector2(2, 3), copy.MainTextureScale);
        Assert.Equal(Color.Red, copy.Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Parameter"));
        // A property read as another kind gives zero, not the vector's first component, 1.
        Assert.Equal(0f, copy.GetFloat("_Parameter"));
    }

    [Fact]
    public void PassSourcesDefineTheirPassNumberAfterTheVersionLine()
    {
        // GLSL wants the version directive first, so the define may only follow it.
        Assert.Equal("#version 330\n#define PASS 2\nvoid main() {}", Shader.PassSource("#version 330\nvoid main() {}", 2));
        Assert.Equal("#define PASS 0\nvoid main() {}", Shader.PassSource("void main() {}", 0));
    }
}
