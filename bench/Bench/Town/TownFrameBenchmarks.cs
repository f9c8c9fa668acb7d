using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench.Town;

/// <summary>Host time of one headless frame (the world's step and the frame's draw list) of a town of 400 buildings, standing still and with 200 walkers.</summary>
[MemoryDiagnoser]
public class TownFrameBenchmarks
{
    [GlobalSetup(Target = nameof(StandingTownFrame))]
    public void SetUpStandingTown() => BenchTown.Build(walkers: 0);

    [GlobalSetup(Target = nameof(WalkingTownFrame))]
    public void SetUpWalkingTown() => BenchTown.Build(walkers: 200);

    [Benchmark(Baseline = true)]
    public int StandingTownFrame() => Frame();

    [Benchmark]
    public int WalkingTownFrame() => Frame();

    static int Frame()
    {
        World.Current.Step(1f / 30);
        return FrameRenderer.Build().Commands.Count;
    }
}
