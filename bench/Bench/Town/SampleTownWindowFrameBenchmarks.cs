using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using LuaBinding;

namespace Bench.Town;

/// <summary>
/// One frame of the sample game's town (400 buildings, 200 citizens in Lua) drawn in the window (under
/// Xvfb, llvmpipe), unpaced, against a frame that draws nothing; 1 / mean is the frame rate it could hold.
/// </summary>
public class SampleTownWindowFrameBenchmarks
{
    readonly DrawList _frame = new();
    RaylibBackend? _backend;
    LuaFunctionRef _update = null!;

    [GlobalSetup]
    public void SetUp()
    {
        if (!X11Display.CanOpen())
            throw new InvalidOperationException("These benchmarks need an X11 display; run them under xvfb-run.");
        _backend = RaylibBackend.Open(new RaylibWindowOptions { Title = "SampleTownWindowFrameBenchmarks" });
        _update = SampleTown.Build();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _update.Dispose();
        Host.LuaEnvSingleton.destroyEnv();
        _backend?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWindowFrame()
    {
        Input.BeginFrame(_backend!.PollInput(), SampleTown.FrameSeconds);
        _backend.Present(new DrawList(), isLastFrame: false);
    }

    [Benchmark]
    public void SampleTownWindowFrame()
    {
        Input.BeginFrame(_backend!.PollInput(), SampleTown.FrameSeconds);
        _update.Call(SampleTown.FrameSeconds);
        World.Current.Step(SampleTown.FrameSeconds);
        _backend.Present(FrameRenderer.Build(_frame), isLastFrame: false);
    }
}
