/*
 * Checks particle emission, ageing and limits, and the meshes built from living particles. Time
 * passes only through World.Current.Step, while Emit adds particles at once, so tests that use
 * Emit need no step. The camera set up by the constructor is needed for any mesh command to
 * appear.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleTests
{
    public ParticleTests()
    {
        World.Reset();
        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
    }

    [Fact]
    public void ASystemEmitsItsRatePerSecondAndParticlesDieAtTheirLifetime()
    {
        var system = new GameObject("Smoke").AddComponent<ParticleSystem>();
        system.EmissionRate = 30;
        system.StartLifetime = 2;

        World.Current.Step(30, 1 / 30f);
        Assert.Equal(30, system.ParticleCount);
        // After 3 seconds 90 particles were emitted and the first second's 30 have died, leaving
        // about 60. The range allows for rounding at the moment of death.
        World.Current.Step(60, 1 / 30f);
        Assert.InRange(system.ParticleCount, 59, 61);
        system.Stop();
        // Stopping ends emission only. The living particles go on ageing, and 61 steps last just
        // longer than their 2 second lifetime.
        World.Current.Step(61, 1 / 30f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void BurstsEmitAtOnceUpToTheLimitAndDrawAsCameraFacingSquares()
    {
        var system = new GameObject("Coins").AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        // Without this, emission by rate could add to the particles counted below.
        system.Stop();
        system.MaxParticles = 5;
        system.StartSize = 2;
        system.StartSpeed = 0;

        system.Emit(8);

        Assert.Equal(5, system.ParticleCount);
        var mesh = FrameRenderer.Build().OfType<MeshCommand>().Single(c => c.Source == system).Mesh;
        // Five particles with 4 corners each. Size 2 and speed 0 put the corners of each square at
        // -1 and 1 around the origin.
        Assert.Equal(20, mesh.Vertices.Length);
        Assert.Equal(new Vector3(-1, -1, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(1, 1, 0), mesh.Vertices[2]);
        system.Clear();
        Assert.Empty(FrameRenderer.Build().OfType<MeshCommand>());
    }

    [Fact]
    public void ClonesDrawTheirOwnParticlesAndAFrameKeepsItsMeshWhileTheNextIsBuilt()
    {
        var original = new GameObject("Sparks").AddComponent<ParticleSystem>();
        original.PlayOnAwake = false;
        original.Stop();
        original.StartSpeed = 0;
        original.Emit(2);
        var clone = GameObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        clone.Transform.Position = new Vector3(5, 0, 0);
        // Clearing first makes the count exactly 3, whatever the clone took over from the
        // original.
        clone.Clear();
        clone.Emit(3);

        var first = FrameRenderer.Build().OfType<MeshCommand>().ToDictionary(c => c.Source, c => c.Mesh);
        Assert.Equal(8, first[original].Vertices.Length);
        Assert.Equal(12, first[clone].Vertices.Length);
        Assert.All(first[clone].Vertices, v => Assert.InRange(v.X, 4, 6));
        // The copy is needed because comparing the array with itself later would hide an
        // overwrite.
        Vector3[] kept = [.. first[original].Vertices];

        original.Transform.Position = new Vector3(-5, 0, 0);
        original.Clear();
        // Emitting the same number again gives a mesh of equal size, the case in which a reused
        // buffer would silently change the first frame.
        original.Emit(2);
        var second = FrameRenderer.Build().OfType<MeshCommand>().Single(c => c.Source == original).Mesh;

        Assert.Equal(kept, first[original].Vertices);
        Assert.All(second.Vertices, v => Assert.InRange(v.X, -6, -4));
    }
}
