using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Bench.Town;

/// <summary>
/// One frame of the town of 400 buildings and 200 walkers drawn in the window (under Xvfb, llvmpipe),
/// unpaced, against a frame that draws nothing; 1 / mean is the frame rate the window could hold.
/// </summary>
public class TownWindowFrameBenchmarks
{
    RaylibBackend? _backend;

    [GlobalSetup]
    public void SetUp()
    {
        if (!X11Display.CanOpen())
            throw new InvalidOperationException("These benchmarks need an X11 display; run them under xvfb-run.");
        _backend = RaylibBackend.Open(new RaylibWindowOptions { Title = "TownWindowFrameBenchmarks" });
        BenchTown.Build(walkers: 200);
    }

    [GlobalCleanup]
    public void CleanUp() => _backend?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyWindowFrame()
    {
        Input.BeginFrame(_backend!.PollInput(), 1f / 30);
        _backend.Present(new DrawList(), isLastFrame: false);
    }

    [Benchmark]
    public void TownWindowFrame()
    {
        Input.BeginFrame(_backend!.PollInput(), 1f / 30);
        World.Current.Step(1f / 30);
        _backend.Present(FrameRenderer.Build(), isLastFrame: false);
    }
}
