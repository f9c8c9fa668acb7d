using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using TestSupport;

namespace Bench.Assets;

/// <summary>
/// Reading a glb model whose nodes all place one shared triangle, at a quarter of the node limit (the
/// baseline) and at the limit: a load that grows linearly takes four times as long for four times the nodes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class ModelLoadBenchmarks
{
    byte[] _quarter = [];
    byte[] _full = [];

    [GlobalSetup]
    public void SetUp()
    {
        World.Reset();
        _quarter = Bundle("quarter", AssetLimits.ModelNodes / 4);
        _full = Bundle("full", AssetLimits.ModelNodes);
    }

    static byte[] Bundle(string name, int nodes)
    {
        var writer = new AssetBundleWriter($"bench/{name}.ab");
        writer.AddAsset("model", "model", "model.glb", TestModels.Glb(nodes, chain: false));
        return writer.ToArray();
    }

    static Mesh Load(byte[] bundleBytes)
    {
        var bundle = AssetBundle.LoadFromMemory(bundleBytes)!;
        var mesh = bundle.LoadAsset<Mesh>("model")!;
        bundle.Unload(unloadAllLoadedObjects: true);
        return mesh;
    }

    [Benchmark(Baseline = true, Description = "1,024 nodes")]
    public Mesh QuarterOfTheLimit() => Load(_quarter);

    [Benchmark(Description = "4,096 nodes (the limit)")]
    public Mesh AtTheLimit() => Load(_full);
}
