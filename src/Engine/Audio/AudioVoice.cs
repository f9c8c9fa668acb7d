namespace Engine.Audio;

/// <summary>One playing sound of a source: the clip, whether it loops, and what the listener hears of it now.</summary>
public sealed class AudioVoice
{
    static int s_nextId;

    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Source = source;
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
    }

    public int Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    /// <summary>The one-shot scale of the source's volume.</summary>
    public float VolumeScale { get; }

    /// <summary>The volume heard: the source's volume, mute, distance to the listener and the listener's volume together.</summary>
    public float Volume { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>Seconds of the clip played so far (wrapping for a loop).</summary>
    public float Time { get; internal set; }

    /// <summary>Whether the clip has played to its end; a voice stopped before that was cut off.</summary>
    public bool Finished => !Loop && Time >= Clip.Length;

    public override string ToString() => $"voice {Id}: {Clip.Name} at {Volume:0.###}{(Loop ? " looping" : "")}";
}
