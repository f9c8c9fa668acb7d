using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using LuaBinding;

namespace Bench.Town;

/// <summary>
/// One headless frame of the sample game's town (400 buildings, 200 citizens in Lua): the whole
/// frame (the town's Lua update, the world's step and the draw list) against the Lua update alone,
/// so the difference is the host's share of a real frame, where the town moves and its draw
/// commands are new. The whole frame's allocation is the frame's garbage.
/// </summary>
[MemoryDiagnoser]
public class SampleTownFrameBenchmarks
{
    LuaFunctionRef _update = null!;

    [GlobalSetup]
    public void SetUp() => _update = SampleTown.Build();

    [GlobalCleanup]
    public void CleanUp()
    {
        _update.Dispose();
        Host.LuaEnvSingleton.destroyEnv();
    }

    [Benchmark]
    public int GameFrame()
    {
        _update.Call(SampleTown.FrameSeconds);
        World.Current.Step(SampleTown.FrameSeconds);
        return FrameRenderer.Build().Commands.Count;
    }

    [Benchmark(Baseline = true)]
    public void LuaTownUpdate() => _update.Call(SampleTown.FrameSeconds);
}
