/*
 * Packs shader, text and audio assets into in-memory bundles and checks what loading them yields.
 * A bad asset does not spoil its bundle: the bundle loads, the asset comes back null, and the
 * reason goes to the log, where a sink opened just before the load picks it up.
 */
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Tests.Audio;

namespace Engine.Tests.Assets;

public sealed class EffectAssetTests
{
    public EffectAssetTests() => World.Reset();

    [Fact]
    public void AShaderAssetNamesItsSourcesAndBecomesFindable()
    {
        // The fragment entry is the name of another asset in the same bundle, so the text asset
        // has to be added too. No vertex entry is given, hence the null VertexSource below.
        var writer = new AssetBundleWriter("effects")
            .Json("bloom", "shader", """{"name": "Test/AssetBloom", "passes": 3, "fragment": "bloom.frag"}""");
        writer.AddAsset("bloom.frag", "text", "shaders/bloom.frag", Encoding.UTF8.GetBytes("#version 330\nvoid main() {}"));
        var bundle = TestBundles.Load(writer);

        var shader = bundle.LoadAsset<Shader>("bloom");

        Assert.NotNull(shader);
        Assert.Same(shader, Shader.Find("Test/AssetBloom"));
        Assert.Equal((3, null), (shader.PassCount, shader.VertexSource));
    }

    /// <summary>
    /// The cases are no fragment at all, a pass count below one, and a fragment name the bundle
    /// lacks. Asset "f" does exist, so the second case can fail on its passes alone.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Test/NoSource"}""", "fragment")]
    [InlineData("""{"name": "Test/Passes", "passes": 0, "fragment": "f"}""", "passes")]
    [InlineData("""{"name": "Test/Missing", "fragment": "elsewhere.frag"}""", "elsewhere.frag")]
    public void ABadShaderAssetFailsToLoadWithItsReason(string json, string reason)
    {
        var writer = new AssetBundleWriter("effects").Json("bad", "shader", json);
        writer.AddAsset("f", "text", "f", Encoding.UTF8.GetBytes("void main() {}"));
        var bundle = TestBundles.Load(writer);
        using var log = new MemoryLogSink();

        Assert.Null(bundle.LoadAsset("bad"));

        Assert.True(log.Contains(LogLevel.Error, reason));
    }

    [Fact]
    public void AnAudioClipAssetReadsAWavAndRefusesNoise()
    {
        var writer = new AssetBundleWriter("sounds");
        writer.AddAsset("click", "audioclip", "sounds/click.wav", TestClips.ToneWav(0.25f));
        writer.AddAsset("noise", "audioclip", "sounds/noise.wav", [1, 2, 3]);
        var bundle = TestBundles.Load(writer);

        Assert.Equal(0.25f, bundle.LoadAsset<AudioClip>("click")!.Length);
        using var log = new MemoryLogSink();
        Assert.Null(bundle.LoadAsset("noise"));
        Assert.True(log.Contains(LogLevel.Error, "neither a WAV nor an Ogg Vorbis file"));
    }
}
