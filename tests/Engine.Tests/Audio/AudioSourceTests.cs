/*
 * Plays generated tones through audio sources and checks what reaches a recording output in place
 * of a real device. Each test gets a fresh world and recorder from the constructor. Stepping the
 * world moves playback on and passes changed volumes to the voices, so the checks on those come
 * after a step.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    readonly AudioRecorder _output = new();

    public AudioSourceTests()
    {
        World.Reset();
        AudioOutput.Current = _output;
        AudioListener.Volume = 1;
    }

    static AudioSource AddSource(AudioClip clip)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void AClipPlaysForItsLengthTimesItsPitchAndALoopKeepsGoing()
    {
        var once = AddSource(TestClips.Tone(1f));
        once.Pitch = 0.5f;
        var loop = AddSource(TestClips.Tone(1f));
        loop.Loop = true;
        once.Play();
        loop.Play();

        // At half pitch the one-second clip lasts 2 seconds, or 60 frames of 1/30 s. It still
        // plays after 59 and has ended after 61, when the loop is about 0.03 s into its third
        // round.
        World.Current.Step(59, 1 / 30f);
        Assert.True(once.IsPlaying);
        World.Current.Step(2, 1 / 30f);

        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0.0f, 0.1f);
        Assert.Equal([loop.Voices[0]], _output.Playing);
        Assert.True(_output.StopCount == 1);
    }

    [Fact]
    public void OneShotsOverlapAndStopWithTheirSource()
    {
        var source = AddSource(TestClips.Tone(2f));
        source.Play();
        source.PlayOneShot(TestClips.Tone(1f, "click"), 0.5f);
        source.PlayOneShot(TestClips.Tone(1f, "click"));

        Assert.Equal(3, _output.Playing.Count);
        Assert.Equal(0.5f, _output.Playing[1].Volume);
        // Destruction waits for the next step, which then stops the clip and both one-shots.
        EngineObject.Destroy(source.GameObject);
        World.Current.Step(1 / 30f);

        Assert.Empty(_output.Playing);
    }

    /// <summary>
    /// A fully spatial source fades as 1/distance and is never louder than at distance 1. A blend
    /// of 0.5 at distance 4 gives 0.5 × 1 + 0.5 × 0.25 = 0.625. At 600 the result must be silence,
    /// not 1/600.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(1f, 600f, 0f)]
    [InlineData(0.5f, 4f, 0.625f)]
    public void ThreeDimensionalSourcesFadeWithDistanceFromTheListener(float spatialBlend, float distance, float expected)
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = AddSource(TestClips.Tone(5f));
        source.SpatialBlend = spatialBlend;
        source.Transform.Position = new Vector3(distance, 0, 0);
        source.Volume = 0.8f;
        source.Play();

        World.Current.Step(1 / 30f);

        Assert.Equal(0.8f * expected, source.Voices[0].Volume, 4);
    }

    [Fact]
    public void MuteSilencesWithoutStopping()
    {
        var source = AddSource(TestClips.Tone(5f));
        source.Play();
        source.Mute = true;
        World.Current.Step(1 / 30f);

        Assert.Equal(0f, source.Voices[0].Volume);
        source.Mute = false;
        World.Current.Step(1 / 30f);
        Assert.Equal(1f, source.Voices[0].Volume);
        // A single start shows that unmuting went on with the same voice.
        Assert.Equal(1, _output.StartCount);
    }
}
