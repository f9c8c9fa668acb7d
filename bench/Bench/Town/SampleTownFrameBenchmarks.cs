using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using LuaBinding;

namespace Bench.Town;

/// <summary>
/// One headless frame of the sample game's town (400 buildings, 200 citizens in Lua): the whole
/// frame (the town's Lua update, the world's step and the draw list) against the Lua update alone,
/// so the difference is the host's share of a real frame, where the town moves and its draw
/// commands change. The whole frame's allocation is the frame's garbage; the draw list is reused
/// from frame to frame, as the frame loop reuses it.
/// </summary>
[MemoryDiagnoser]
public class SampleTownFrameBenchmarks
{
    readonly DrawList _frame = new();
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
        return FrameRenderer.Build(_frame).Commands.Count;
    }

    [Benchmark(Baseline = true)]
    public void LuaTownUpdate() => _update.Call(SampleTown.FrameSeconds);
}
