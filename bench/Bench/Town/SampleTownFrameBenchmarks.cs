using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using LuaBinding;

namespace Bench.Town;

/// <summary>
/// Host time of one headless frame of the sample game's town (400 buildings, 200 citizens in Lua):
/// the host's share (the world's step and the draw list), the whole frame with the town's Lua
/// update, and the Lua update alone, whose ratio to the whole frame is the Lua share.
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

    [Benchmark(Baseline = true)]
    public int HostFrameWithoutLua()
    {
        World.Current.Step(SampleTown.FrameSeconds);
        return FrameRenderer.Build().Commands.Count;
    }

    [Benchmark]
    public int GameFrame()
    {
        _update.Call(SampleTown.FrameSeconds);
        World.Current.Step(SampleTown.FrameSeconds);
        return FrameRenderer.Build().Commands.Count;
    }

    [Benchmark]
    public void LuaTownUpdate() => _update.Call(SampleTown.FrameSeconds);
}
