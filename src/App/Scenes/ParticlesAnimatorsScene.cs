using System.Numerics;
using Engine;
using Engine.SceneManagement;

namespace App;

/// <summary>
/// A spray of orange particles, falling back as they fade, on the left; on the right a box whose animator plays a looping clip that
/// lifts it from the floor to the top and back while its colour goes from red to blue and back, and
/// whose event at each landing bursts white sparks from the floor.
/// </summary>
static class ParticlesAnimatorsScene
{
    public const string Name = "particles-animators";

    const float ClipSeconds = 2;

    static readonly Color Background = Color.FromBytes(0x18, 0x18, 0x28);
    static readonly Color SprayColor = Color.FromBytes(0xFF, 0x99, 0x22);
    static readonly Color Low = Color.FromBytes(0xE0, 0x30, 0x30);
    static readonly Color High = Color.FromBytes(0x30, 0x50, 0xE0);

    public static readonly SceneDefinition Definition = new(Name, _ => Build());

    static void Build()
    {
        SceneObjects.MainCamera(Background, orthographic: true, size: 5);

        var spray = new GameObject("Spray").AddComponent<ParticleSystem>();
        spray.Transform.Position = new Vector3(-4, -3, 0);
        spray.SetRandomSeed(7);
        spray.EmissionRate = 80;
        spray.StartLifetime = 1.6f;
        spray.StartSpeed = 7;
        spray.StartSize = 0.25f;
        spray.StartColor = SprayColor;
        spray.GravityModifier = 0.6f;
        spray.ShapeRadius = 0.3f;

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.Position = new Vector3(4, -4, 0);
        sparks.PlayOnAwake = false;
        sparks.SetRandomSeed(3);
        sparks.StartLifetime = 0.5f;
        sparks.StartSpeed = 4;
        sparks.StartSize = 0.15f;
        sparks.GravityModifier = 0.4f;

        var box = new GameObject("Bouncer");
        box.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(1.5f, 1.5f, 1.5f));
        box.AddComponent<MeshRenderer>();
        box.AddComponent<Landing>().Sparks = sparks;
        var animator = box.AddComponent<Animator>();
        animator.AddState("Bounce", BounceClip());
        animator.Play("Bounce");
    }

    static AnimationClip BounceClip()
    {
        var clip = new AnimationClip { Name = "Bounce", Loop = true };
        float half = ClipSeconds / 2;
        clip.Tracks.Add(new TransformTrack("", TransformProperty.LocalPosition,
            [new(0, new Vector3(4, -3.2f, 0)), new(half, new Vector3(4, 3.2f, 0)), new(ClipSeconds, new Vector3(4, -3.2f, 0))]));
        clip.Tracks.Add(new ColorTrack("", [new(0, Low), new(half, High), new(ClipSeconds, Low)]));
        clip.Events.Add(new AnimationEvent(0, nameof(Landing.Landed)));
        return clip;
    }

    /// <summary>Receives the clip's landing event.</summary>
    sealed class Landing : Behaviour
    {
        public ParticleSystem? Sparks { get; set; }

        public void Landed() => Sparks?.Emit(40);
    }
}
