using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Window.Tests.Audio;

/// <summary>Sound through the window backend into the sound server's null sink, recorded from its monitor.</summary>
public sealed class AudioPlaybackTests
{
    static AudioClip Tone(float seconds)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.6f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return AudioClip.FromFile("tone", AudioClip.EncodeWav(samples, 1, rate));
    }

    /// <summary>
    /// Opens the window, records this process's stream, plays the speaker and runs for <paramref name="seconds"/>
    /// of real time, calling <paramref name="atSecond"/> with the elapsed time each frame; the recorded samples.
    /// </summary>
    static short[] PlayFor(double seconds, Action<double>? atSecond = null)
    {
        using var backend = RaylibBackend.Open(new RaylibWindowOptions { Title = "audio", Width = 160, Height = 100 });
        using var recording = SinkRecording.OfThisProcess();
        var clock = Stopwatch.StartNew();
        var source = World.Current.FindObjectOfType<AudioSource>()!;
        source.Play();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            backend.PollInput();
            World.Current.Step((float)(now - last));
            last = now;
            atSecond?.Invoke(now);
            backend.Present(FrameRenderer.Build(), isLastFrame: false);
            Thread.Sleep(10);
        }
        return recording.Stop();
    }

    static AudioSource Speaker(AudioClip clip, bool loop)
    {
        World.Reset();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [AudioFact]
    public void AClipSoundsForItsLength()
    {
        Speaker(Tone(0.8f), loop: false);

        var samples = PlayFor(2.5);

        // A heavily loaded machine's sound server drops some of the samples, never adds any.
        Assert.InRange(SinkRecording.SoundingSeconds(samples), 0.5, 0.9);
    }

    [AudioFact]
    public void MusicLoopsPastItsLengthAndMuteSilencesIt()
    {
        var source = Speaker(Tone(0.4f), loop: true);

        var samples = PlayFor(2.0, now => source.Mute = now > 1.3);

        Assert.InRange(SinkRecording.SoundingSeconds(samples), 0.8, 1.6);
        Assert.True(SinkRecording.PeakBetween(samples, 0.4, 0.9) > 5000, "the loop goes on after its first pass");
        Assert.True(SinkRecording.TrailingSilenceSeconds(samples) > 0.5, "muted, the music is silent");
    }
}
