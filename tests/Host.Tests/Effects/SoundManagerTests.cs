/*
 * Checks SoundManager and the small components that play sounds by index or just once. An
 * AudioRecorder takes the place of the audio output, so the tests can ask which clips are playing
 * and how many were started, while stepping the World moves time forward. Several tests also
 * compare volumes and log lines, with 0.3 as the volume expected when a switch is on.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Diagnostics;
using Wraper;

namespace Host.Tests.Effects;

[Collection("World")]
public sealed class SoundManagerTests
{
    readonly AudioRecorder _output = new();

    public SoundManagerTests()
    {
        World.Reset();
        AudioOutput.Current = _output;
    }

    /// <summary>
    /// Silent mono samples at 8000 per second, so the length is exact: 0.1 seconds gives 800
    /// samples.
    /// </summary>
    static AudioClip Clip(float seconds) => AudioClip.FromFile("clip", AudioClip.EncodeWav(new float[(int)(8000 * seconds)], 1, 8000));

    static AudioSource Source(string name, float seconds = 1)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = Clip(seconds);
        // Keeps the source from starting by itself, which would upset the checks on what is
        // playing.
        source.PlayOnAwake = false;
        return source;
    }

    [Fact]
    public void WithEffectsOffNothingPlaysAndPlaySoundDestroysItsObjectAtOnce()
    {
        var sounds = SoundManager.Instance;
        sounds.SfxOn = false;
        var sfx = Source("sfx");

        Assert.Null(sounds.PlaySound2(sfx, Vector3.One, 1));
        Assert.Null(sounds.PlaySoundNotDestory(sfx, Vector3.One, 1));
        Assert.Null(sounds.PlayAudio(sfx.Clip!, Vector3.One, 1));
        Assert.Null(GameObject.Find("TempAudio"));
        Assert.Empty(_output.Playing);
        // Comes last because this call destroys the source that the calls above still use. The
        // check follows without a step, so the destruction must be immediate.
        Assert.Null(sounds.PlaySound(sfx, Vector3.One, 1));
        Assert.True(sfx.GameObject.IsDestroyed);
    }

    [Fact]
    public void MusicTurnedOffKeepsPlayingSilentlyAndNewMusicStartsSilent()
    {
        var sounds = SoundManager.Instance;
        var music = Source("music");
        sounds.PlayBackgroundMusic(music);
        // Opened after the music has started, so that the log holds only the lines of the switch.
        using var log = new MemoryLogSink();

        sounds.OnMusic(false);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(["55.开关声音：False   0.3   False", "66.开关声音：0.3   False"], log.Entries.Select(e => e.Message));
        var next = Source("next");
        // Starting new music stops the old one. The new source loops but takes volume 0, because
        // the manager remembers that music is off.
        sounds.PlayBackgroundMusic(next);
        Assert.False(music.IsPlaying);
        Assert.Equal((0f, true), (next.Volume, next.Loop));
        sounds.OnMusic(true);
        Assert.Equal(0.3f, next.Volume);
    }

    [Fact]
    public void TheAmbientSoundFollowsTheEffectsSwitch()
    {
        var sounds = SoundManager.Instance;
        using var log = new MemoryLogSink();
        // Switched off before an ambient source exists, so the setting has to be remembered and
        // applied to the source that arrives next.
        sounds.OnSound(false);
        var ambient = Source("ambient");
        sounds.PlayAmbientSound(ambient);
        Assert.Equal(0f, ambient.Volume);

        sounds.OnSound(true);

        Assert.Equal(0.3f, ambient.Volume);
        Assert.Equal(["5.开关声音：0   True", "5.开关声音：0.3   False", "6.开关声音：0.3   False"], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void ACopyIsRemovedAfterTheClipsLengthEvenWhenALowPitchPlaysItLonger()
    {
        var sfx = Source("sfx", seconds: 1);

        var copy = SoundManager.Instance.PlaySound2(sfx, new Vector3(1, 2, 3), 0.5f)!;

        Assert.NotSame(sfx, copy);
        Assert.Equal((new Vector3(1, 2, 3), 0.5f, 1f), (copy.Transform.Position, copy.Pitch, copy.Volume));
        Assert.True(copy.IsPlaying);
        // 27 steps are 0.9 seconds, just short of the 1 second clip; 5 more reach about 1.07. At
        // pitch 0.5 the sound would last 2 seconds, so removal follows the clip's length and not
        // the playing time.
        World.Current.Step(27, 1 / 30f);
        Assert.False(copy.GameObject.IsDestroyed);
        World.Current.Step(5, 1 / 30f);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(sfx.GameObject.IsDestroyed);
    }

    [Fact]
    public void ListIndicesOutOfRangeClampForControlsAndFallBackToTheFirstForScripts()
    {
        var holder = new GameObject("Buttons");
        var clips = new[] { Source("a"), Source("b"), Source("c") };
        var forControls = holder.AddComponent<AudiosInterface>();
        forControls.audios = [.. clips];
        var forScripts = holder.AddComponent<AudiosWaper>();
        forScripts.source = [.. clips];

        forControls.Play(10);
        forScripts.Play(10, Vector3.Zero, 1);
        forControls.Play(-3);

        // In order of the calls: control index 10 clamps to the last clip, script index 10 falls
        // back to the first, and control index -3 clamps to the first.
        Assert.Equal([clips[2].Clip, clips[0].Clip, clips[0].Clip], _output.Playing.Select(v => v.Clip));
    }

    [Fact]
    public void AnAudioWaperPlaysItsSourceOnceAndThenHasNone()
    {
        var waper = new GameObject("Chime").AddComponent<AudioWaper>();
        waper.source = Source("chime", seconds: 0.1f);

        waper.Play(Vector3.Zero, 1);
        // Five steps are about 0.17 seconds, longer than the 0.1 second clip, so the source is
        // gone before the second Play, which must then start nothing.
        World.Current.Step(5, 1 / 30f);
        waper.Play(Vector3.Zero, 1);

        Assert.True(waper.source.IsDestroyed);
        Assert.Equal(1, _output.StartCount);
    }
}
