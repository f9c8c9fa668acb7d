using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays voices on the audio device: a one-shot as an alias of its clip's decoded sound, a loop as a
/// music stream over the clip's bytes. A clip that does not decode is reported once and stays silent.
/// A voice that played to its end is left to finish on the device before it is freed.
/// </summary>
sealed class RaylibAudio : IAudioOutput, IDisposable
{
    sealed record Stream(Music Music, GCHandle Bytes);

    readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Sound> _aliases = [];
    readonly Dictionary<int, Stream> _streams = [];
    readonly List<Sound> _draining = [];

    public void Start(AudioVoice voice)
    {
        if (voice.Loop)
            StartStream(voice);
        else if (DecodedSound(voice.Clip) is { } sound)
        {
            var alias = LoadSoundAlias(sound);
            _aliases[voice.Id] = alias;
            Apply(alias, voice);
            PlaySound(alias);
        }
    }

    public void Update(AudioVoice voice)
    {
        if (_aliases.TryGetValue(voice.Id, out var alias))
            Apply(alias, voice);
        else if (_streams.TryGetValue(voice.Id, out var stream))
        {
            SetMusicVolume(stream.Music, voice.Volume);
            SetMusicPitch(stream.Music, voice.Pitch);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (_aliases.Remove(voice.Id, out var alias))
        {
            if (voice.Finished && IsSoundPlaying(alias))
                _draining.Add(alias);
            else
            {
                StopSound(alias);
                UnloadSoundAlias(alias);
            }
        }
        else if (_streams.Remove(voice.Id, out var stream))
            Unload(stream);
    }

    /// <summary>Feeds the music streams and frees one-shots that have finished; once a frame.</summary>
    public void Pump()
    {
        foreach (var stream in _streams.Values)
            UpdateMusicStream(stream.Music);
        _draining.RemoveAll(alias =>
        {
            if (IsSoundPlaying(alias))
                return false;
            UnloadSoundAlias(alias);
            return true;
        });
    }

    static void Apply(Sound sound, AudioVoice voice)
    {
        SetSoundVolume(sound, voice.Volume);
        SetSoundPitch(sound, voice.Pitch);
    }

    static string FileType(AudioClip clip) => clip.Format == AudioClipFormat.Ogg ? ".ogg" : ".wav";

    Sound? DecodedSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known))
            return known;
        Sound? sound = null;
        var wave = LoadWaveFromMemory(FileType(clip), clip.Data);
        if (IsWaveValid(wave))
        {
            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
        }
        else
            EngineLog.Warning($"Audio clip \"{clip.Name}\" could not be decoded; it plays silently.");
        _sounds[clip] = sound;
        return sound;
    }

    /// <summary>Frames a music stream buffers ahead: enough to ride out a slow frame or two.</summary>
    const int StreamBufferFrames = 8192;

    unsafe void StartStream(AudioVoice voice)
    {
        SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var bytes = GCHandle.Alloc(voice.Clip.Data, GCHandleType.Pinned);
        Music music;
        fixed (byte* fileType = System.Text.Encoding.ASCII.GetBytes(FileType(voice.Clip) + "\0"))
            music = LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)bytes.AddrOfPinnedObject(), voice.Clip.Data.Length);
        if (!IsMusicValid(music))
        {
            bytes.Free();
            EngineLog.Warning($"Audio clip \"{voice.Clip.Name}\" could not be decoded; it plays silently.");
            return;
        }
        music.Looping = true;
        _streams[voice.Id] = new Stream(music, bytes);
        SetMusicVolume(music, voice.Volume);
        SetMusicPitch(music, voice.Pitch);
        PlayMusicStream(music);
    }

    static void Unload(Stream stream)
    {
        StopMusicStream(stream.Music);
        UnloadMusicStream(stream.Music);
        stream.Bytes.Free();
    }

    public void Dispose()
    {
        foreach (var alias in _aliases.Values.Concat(_draining))
            UnloadSoundAlias(alias);
        foreach (var stream in _streams.Values)
            Unload(stream);
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
                UnloadSound(s);
        }
        _aliases.Clear();
        _draining.Clear();
        _streams.Clear();
        _sounds.Clear();
    }
}
