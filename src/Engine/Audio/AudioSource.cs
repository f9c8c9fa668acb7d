using System.ComponentModel;
using Engine.Audio;

namespace Engine;

/// <summary>
/// Plays clips: <see cref="Play"/> the source's own clip (looping when <see cref="Loop"/> is set), or
/// <see cref="PlayOneShot"/> any clip over it. A three-dimensional source (<see cref="SpatialBlend"/> 1)
/// fades with its distance from the listener: full up to <see cref="MinDistance"/>, then as
/// MinDistance ÷ distance, silent beyond <see cref="MaxDistance"/>. Sounds stop with the source.
/// </summary>
public sealed class AudioSource : Behaviour
{
    List<AudioVoice> _voices = [];
    AudioVoice? _main;
    float _volume = 1f;
    float _pitch = 1f;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The volume from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Speed and pitch together; 2 plays an octave higher in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    /// <summary>Whether the clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the source is silenced while it plays on.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0: heard the same everywhere; 1: fades with distance from the listener.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance of the listener the sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance the sound gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Whether any clip of this source is sounding.</summary>
    public bool IsPlaying => _voices.Count > 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time => _main?.Time ?? 0f;

    /// <summary>The sounds of this source playing now: the clip and its one-shots.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing what <see cref="Play"/> started before.</summary>
    public void Play()
    {
        if (_main is not null)
            StopVoice(_main);
        if (Clip is null || !IsActiveAndEnabled)
            return;
        _main = StartVoice(Clip, Loop, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays already.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null && IsActiveAndEnabled)
            StartVoice(clip, false, Math.Max(0f, volumeScale));
    }

    /// <summary>Stops every sound of the source.</summary>
    public void Stop()
    {
        foreach (var voice in _voices.ToArray())
            StopVoice(voice);
    }

    /// <summary>A clone starts silent: the voices it was copied with belong to the original.</summary>
    protected override void Awake()
    {
        _voices = [];
        _main = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected override void OnDisable() => Stop();

    protected override void LateUpdate()
    {
        float delta = Engine.Time.UnscaledDeltaTime;
        foreach (var voice in _voices.ToArray())
        {
            float time = voice.Time + delta * Math.Abs(voice.Pitch);
            if (!voice.Loop && time >= voice.Clip.Length)
            {
                voice.Time = voice.Clip.Length;
                StopVoice(voice);
                continue;
            }
            voice.Time = voice.Loop && voice.Clip.Length > 0 ? time % voice.Clip.Length : time;
            if (Apply(voice))
                AudioOutput.Current.Update(voice);
        }
    }

    AudioVoice StartVoice(AudioClip clip, bool loop, float volumeScale)
    {
        var voice = new AudioVoice(this, clip, loop, volumeScale);
        Apply(voice);
        _voices.Add(voice);
        AudioOutput.Current.Start(voice);
        return voice;
    }

    void StopVoice(AudioVoice voice)
    {
        if (!_voices.Remove(voice))
            return;
        if (voice == _main)
            _main = null;
        AudioOutput.Current.Stop(voice);
    }

    /// <summary>Sets what the listener hears of <paramref name="voice"/> now; true when that changed.</summary>
    bool Apply(AudioVoice voice)
    {
        float volume = Mute ? 0f : _volume * voice.VolumeScale * Attenuation() * Math.Clamp(AudioListener.Volume, 0f, 1f);
        if (volume == voice.Volume && _pitch == voice.Pitch)
            return false;
        voice.Volume = volume;
        voice.Pitch = _pitch;
        return true;
    }

    float Attenuation()
    {
        if (SpatialBlend <= 0 || AudioListener.Active is not { } listener)
            return 1f;
        float distance = System.Numerics.Vector3.Distance(listener.Transform.Position, Transform.Position);
        float min = Math.Max(MinDistance, 0.0001f);
        float heard = distance <= min ? 1f : distance >= MaxDistance ? 0f : min / distance;
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        return 1f - blend + blend * heard;
    }
}
