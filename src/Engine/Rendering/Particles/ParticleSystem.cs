using System.ComponentModel;
using System.Numerics;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// CPU particles drawn as camera-facing squares: emitted at <see cref="EmissionRate"/> a second while
/// playing, or in bursts by <see cref="Emit"/>, from a sphere of <see cref="ShapeRadius"/> around the
/// object, moving outwards at <see cref="StartSpeed"/>, pulled down by <see cref="GravityModifier"/>
/// and fading out over their lifetime. Particles live in world space.
/// </summary>
public sealed class ParticleSystem : GeneratedMeshRenderer
{
    readonly GeneratedMeshBuffers _meshes = new();
    Particle[] _particles = new Particle[64];
    int _count;
    float _emitDebt;
    float _time;
    Random _random = new(1);

    /// <summary>Whether the system starts playing when it is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether emission goes on after <see cref="Duration"/>.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of emission for a system that does not loop.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles emitted a second.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>A new particle's speed.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>A new particle's size.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>A new particle's colour.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiples of 9.81 units per second squared, downwards.</summary>
    public float GravityModifier { get; set; }

    /// <summary>The radius of the sphere particles start in; 0 starts them at the centre.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>The most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Fades particles to transparent as they age.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Whether the system plays (emits or lets its particles live on).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Whether the system emits new particles now.</summary>
    public bool IsEmitting => IsPlaying && (Loop || _time < Duration);

    /// <summary>The number of particles alive.</summary>
    public int ParticleCount => _count;

    /// <summary>The renderer that draws the particles: the system itself.</summary>
    public Renderer Renderer => this;

    /// <summary>The particles alive.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seeds the random numbers of emission, so a run can be repeated.</summary>
    public void SetRandomSeed(int seed) => _random = new Random(seed);

    /// <summary>Starts emitting; a system not playing starts from the beginning.</summary>
    public void Play()
    {
        if (!IsPlaying)
            _time = 0;
        IsPlaying = true;
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle alive.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < MaxParticles; i++)
            Spawn();
    }

    protected override void Awake()
    {
        _particles = new Particle[_particles.Length];
        _count = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="seconds"/>, emitting what the rate asks for.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0)
            return;
        var gravity = new Vector3(0, -9.81f * GravityModifier * seconds, 0);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
        }
        if (!IsEmitting)
            return;
        _time += seconds;
        _emitDebt += EmissionRate * seconds;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        Emit(due);
    }

    void Spawn()
    {
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var direction = RandomDirection();
        _particles[_count++] = new Particle
        {
            Position = Transform.Position + direction * ShapeRadius * (float)_random.NextDouble(),
            Velocity = direction * StartSpeed,
            Size = StartSize,
            Color = StartColor,
            Lifetime = Math.Max(0.0001f, StartLifetime),
        };
    }

    Vector3 RandomDirection()
    {
        float z = (float)_random.NextDouble() * 2 - 1, angle = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(angle), z, r * MathF.Sin(angle));
    }

    protected internal override Mesh? BuildMesh(Camera camera)
    {
        if (_count == 0)
            return null;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var mesh = _meshes.Take(camera, Name, _count * 4, _count * 6, s_fillQuads, out var vertices, out var colors, out var uv);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var r = right * (p.Size / 2);
            var u = up * (p.Size / 2);
            int v = i * 4;
            vertices[v] = p.Position - r - u;
            vertices[v + 1] = p.Position + r - u;
            vertices[v + 2] = p.Position + r + u;
            vertices[v + 3] = p.Position - r + u;
            var color = FadeOut ? p.Color with { A = p.Color.A * (1 - p.Age / p.Lifetime) } : p.Color;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
            uv[v] = new(0, 0);
            uv[v + 1] = new(1, 0);
            uv[v + 2] = new(1, 1);
            uv[v + 3] = new(0, 1);
        }
        return GeneratedMeshBuffers.Commit(mesh, vertices, colors, uv);
    }

    /// <summary>Two triangles for each particle's four corners.</summary>
    static readonly Action<int[]> s_fillQuads = static triangles =>
    {
        for (int t = 0, v = 0; t < triangles.Length; t += 6, v += 4)
            (triangles[t], triangles[t + 1], triangles[t + 2], triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 1, v + 2, v, v + 2, v + 3);
    };
}
