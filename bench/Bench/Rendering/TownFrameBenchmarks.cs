using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Wraper;

namespace Bench.Rendering;

/// <summary>
/// Frame time in the window (run under xvfb-run: llvmpipe draws) of a low-poly town of 60 lit
/// buildings and 8 walkers, with every effect of the sample town on (bloom with its glow camera,
/// projected shadows, tonemapping, vignette, antialiasing) against all of them off. The goal: with the
/// effects on, frames stay under the 33 ms of the 30 frames-a-second cap.
/// </summary>
public class TownFrameBenchmarks
{
    RaylibBackend? _window;

    [GlobalSetup(Target = nameof(EffectsOff))]
    public void SetUpPlain() => SetUp(effects: false);

    [GlobalSetup(Target = nameof(EffectsOn))]
    public void SetUpWithEffects() => SetUp(effects: true);

    void SetUp(bool effects)
    {
        World.Reset();
        _window = RaylibBackend.Open(new RaylibWindowOptions { Title = "town benchmark", Width = 1334, Height = 750 });
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 13;
        camera.Transform.EulerAngles = new Vector3(35, 45, 0);
        camera.Transform.Position = camera.Transform.Forward * -80;
        camera.FarClipPlane = 300;
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(55, -35, 0);
        Add("Ground", Mesh.CreatePlane(48, 48), Vector3.Zero, new Color(0.5f, 0.72f, 0.36f), 0);
        for (int i = 0; i < 60; i++)
            Add("Building", Mesh.CreateBox(new Vector3(2, 2 + i % 3, 2)), new Vector3(i % 8 * 5 - 18, 1, i / 8 * 5 - 18), new Color(0.9f, 0.85f, 0.7f), i % 10 == 0 ? 9 : 0);
        for (int i = 0; i < 8; i++)
            Add("Walker", Mesh.CreateBox(new Vector3(0.5f, 1, 0.4f)), new Vector3(i * 3 - 10, 0.5f, 2), new Color(0.8f, 0.3f, 0.2f), 8);
        if (!effects)
            return;
        TownEffects.AddAll(camera, glowLayer: 9, casterLayers: 1 << 8, receiverLayers: 1);
    }

    static void Add(string name, Mesh mesh, Vector3 position, Color color, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material.Color = color;
        go.Transform.Position = position;
    }

    [Benchmark(Baseline = true)]
    public void EffectsOff() => Frame();

    [Benchmark]
    public void EffectsOn() => Frame();

    void Frame()
    {
        _window!.PollInput();
        World.Current.Step(1f / 30);
        _window.Present(FrameRenderer.Build(), isLastFrame: false);
    }

    [GlobalCleanup]
    public void TearDown() => _window?.Dispose();
}
