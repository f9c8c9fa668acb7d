/*
 * Times one world step plus the building of its draw list, for a camera and a ground plane with or
 * without a particle system. Each benchmark has its own setup, which starts from a reset world,
 * and both share the same frame code, so the particles alone make the difference.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench.Rendering;

/// <summary>
/// Host time of one headless frame (world step and draw list) with 2,000 live particles, against the
/// same camera and scene with no particles.
/// </summary>
[MemoryDiagnoser]
public class ParticleFrameBenchmarks
{
    [GlobalSetup(Target = nameof(NoParticles))]
    public void SetUpEmpty() => SetUp(0);

    [GlobalSetup(Target = nameof(TwoThousandParticles))]
    public void SetUpParticles() => SetUp(2000);

    static void SetUp(int particles)
    {
        World.Reset();
        Screen.UpdateSize(1334, 750);
        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(40, 40);
        ground.AddComponent<MeshRenderer>();
        if (particles == 0)
            return;
        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.MaxParticles = particles;
        // At 1/30 s a step this lifetime spans about 30 million frames, and with no emission the
        // count stays at what Emit adds.
        system.StartLifetime = 1e6f;
        system.EmissionRate = 0;
        system.Emit(particles);
    }

    [Benchmark(Baseline = true)]
    public int NoParticles() => Frame();

    [Benchmark]
    public int TwoThousandParticles() => Frame();

    static int Frame()
    {
        World.Current.Step(1f / 30);
        return FrameRenderer.Build().Commands.Count;
    }
}
