using Bench.Rendering;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using LuaBinding;

namespace Bench.Town;

/// <summary>
/// One frame of the sample game's town (400 buildings, 200 citizens in Lua) in the window (under
/// Xvfb, llvmpipe), unpaced, with every effect the sample turns on (bloom of its glow layer, where
/// one building glows as a chosen one does; tonemapping and grading; vignette with chromatic
/// aberration; antialiasing; the 200 citizens' projected shadows) against the same frame with none.
/// </summary>
public class SampleTownEffectsWindowFrameBenchmarks
{
    const int FolkLayer = 10, GlowLayer = 9;

    RaylibBackend? _backend;
    LuaFunctionRef _update = null!;

    [GlobalSetup(Target = nameof(EffectsOff))]
    public void SetUpPlain() => SetUp(effects: false);

    [GlobalSetup(Target = nameof(EffectsOn))]
    public void SetUpWithEffects() => SetUp(effects: true);

    void SetUp(bool effects)
    {
        if (!X11Display.CanOpen())
            throw new InvalidOperationException("These benchmarks need an X11 display; run them under xvfb-run.");
        _backend = RaylibBackend.Open(new RaylibWindowOptions { Title = "SampleTownEffectsWindowFrameBenchmarks" });
        _update = SampleTown.Build();
        if (!effects)
            return;
        var env = Host.LuaEnvSingleton.Instance;
        int ground = (int)(long)env.DoString("return world.GROUND_LAYER", "=bench")[0]!;
        // The citizens cast the shadows, on their own layer, and a chosen building glows, as the town's effects put them.
        env.DoString($"for _, f in ipairs(world.folk) do f.go.Layer = {FolkLayer} end local _, b = next(world.buildings) b.go.Layer = {GlowLayer}", "=bench");
        TownEffects.AddAll(Camera.Main!, GlowLayer, casterLayers: 1 << FolkLayer, receiverLayers: 1 | 1 << ground, bloomAmount: 1.2f, vignette: 0.3f);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _update.Dispose();
        Host.LuaEnvSingleton.destroyEnv();
        _backend?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EffectsOff() => Frame();

    [Benchmark]
    public void EffectsOn() => Frame();

    void Frame()
    {
        Input.BeginFrame(_backend!.PollInput(), SampleTown.FrameSeconds);
        _update.Call(SampleTown.FrameSeconds);
        World.Current.Step(SampleTown.FrameSeconds);
        _backend.Present(FrameRenderer.Build(), isLastFrame: false);
    }
}
