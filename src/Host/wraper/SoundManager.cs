using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.Diagnostics;

namespace Wraper;

/// <summary>
/// The sound manager: the looping background music and ambient sound, the music and effects switches
/// and volumes, and one-shot effects at world positions.
/// </summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    /// <summary>Whether the background music is heard; set it through <see cref="OnMusic"/>.</summary>
    public bool MusicOn = true;
    /// <summary>Whether sound effects and the ambient sound are heard; set it through <see cref="OnSound"/>.</summary>
    public bool SfxOn = true;
    /// <summary>The background music's volume from 0 to 1.</summary>
    public float MusicVolume = 0.3f;
    /// <summary>The sound effects' volume from 0 to 1.</summary>
    public float SfxVolume = 1.0f;
    /// <summary>The ambient sound's volume from 0 to 1.</summary>
    public float AmbientVolume = 0.3f;

    /// <summary>
    /// The references stay set after a stop, and the source may be destroyed elsewhere meanwhile,
    /// hence the IsNullOrDestroyed test before each use.
    /// </summary>
    protected AudioSource? _backgroundMusic;
    protected AudioSource? _ambientSound;

    /// <summary>The source of the background music last played.</summary>
    public AudioSource? backgroundMusic => _backgroundMusic;

    /// <summary>The source of the ambient sound last played.</summary>
    public AudioSource? ambientSound => _ambientSound;

    /// <summary>Stops the music playing and plays <paramref name="Music"/> in a loop, silent while the music is off.</summary>
    public virtual void PlayBackgroundMusic(AudioSource Music)
    {
        // The old source must stop before its reference is replaced, or it would loop on with
        // nothing here able to stop it. Passing null therefore just ends the music.
        StopBackgroundMusic();
        _backgroundMusic = Music;
        if (EngineObject.IsNullOrDestroyed(Music))
            return;
        // With music off the source still plays, at volume 0, so OnMusic can make it audible later
        // without starting it again.
        Music.Volume = MusicOn ? MusicVolume : 0;
        Music.Loop = true;
        Music.Play();
    }

    /// <summary>Stops the background music.</summary>
    public virtual void StopBackgroundMusic()
    {
        if (!EngineObject.IsNullOrDestroyed(_backgroundMusic))
            _backgroundMusic.Stop();
    }

    /// <summary>Stops the ambient sound playing and plays <paramref name="ambient"/> in a loop, silent while sound is off.</summary>
    public virtual void PlayAmbientSound(AudioSource ambient)
    {
        StopAmbientSound();
        _ambientSound = ambient;
        if (EngineObject.IsNullOrDestroyed(ambient))
            return;
        ambient.Volume = SfxOn ? AmbientVolume : 0;
        ambient.Loop = true;
        ambient.Play();
    }

    /// <summary>Stops the ambient sound.</summary>
    public virtual void StopAmbientSound()
    {
        if (!EngineObject.IsNullOrDestroyed(_ambientSound))
            _ambientSound.Stop();
    }

    /// <summary>Switches the background music on or off.</summary>
    public void OnMusic(bool value)
    {
        bool noMusic = EngineObject.IsNullOrDestroyed(_backgroundMusic);
        EngineLog.Info("55.开关声音：" + Flag(value) + "   " + Number(MusicVolume) + "   " + Flag(noMusic));
        if (!noMusic)
        {
            EngineLog.Info("66.开关声音：" + Number(MusicVolume) + "   " + "False");
            _backgroundMusic!.Volume = value ? MusicVolume : 0;
        }
        MusicOn = value;
    }

    /// <summary>Switches sound effects and the ambient sound on or off.</summary>
    public void OnSound(bool value)
    {
        SfxOn = value;
        float volume = value ? AmbientVolume : 0;
        bool noAmbient = EngineObject.IsNullOrDestroyed(_ambientSound);
        EngineLog.Info("5.开关声音：" + Number(volume) + "   " + Flag(noAmbient));
        if (!noAmbient)
        {
            EngineLog.Info("6.开关声音：" + Number(volume) + "   " + "False");
            _ambientSound!.Volume = volume;
        }
    }

    /// <summary>Plays a copy of <paramref name="Sfx"/>'s object at <paramref name="Location"/>, removed after the clip's length.</summary>
    public virtual AudioSource? PlaySound2(AudioSource Sfx, Vector3 Location, float pitch)
    {
        if (!SfxOn || EngineObject.IsNullOrDestroyed(Sfx))
            return null;
        // Copying the whole object leaves Sfx untouched, so the same source can be played again
        // while earlier copies still sound.
        var copy = GameObject.Instantiate(Sfx.GameObject);
        var source = copy.GetComponent<AudioSource>()!;
        source.Clip = Sfx.Clip;
        PlayInPlace(source, Location, pitch);
        DestroyAfterClip(copy, source.Clip);
        return source;
    }

    /// <summary>Plays <paramref name="audio"/>'s own object at <paramref name="Location"/> and removes it after the clip's length.</summary>
    public virtual AudioSource? PlaySound(AudioSource audio, Vector3 Location, float pitch)
    {
        if (EngineObject.IsNullOrDestroyed(audio))
            return null;
        if (!SfxOn)
        {
            // This method takes over the caller's object, so it is removed even when effects are
            // off; otherwise silent objects would pile up. Callers must not use it after a null
            // result.
            DestroyImmediate(audio.GameObject);
            return null;
        }
        PlayInPlace(audio, Location, pitch);
        DestroyAfterClip(audio.GameObject, audio.Clip);
        return audio;
    }

    /// <summary>Plays <paramref name="audio"/> at <paramref name="Location"/> and keeps its object; nothing while sound is off.</summary>
    public virtual AudioSource? PlaySoundNotDestory(AudioSource audio, Vector3 Location, float pitch)
    {
        if (!SfxOn || EngineObject.IsNullOrDestroyed(audio))
            return null;
        PlayInPlace(audio, Location, pitch);
        return audio;
    }

    /// <summary>Plays <paramref name="Sfx"/> from a new object "TempAudio" at <paramref name="Location"/>, removed after the clip's length.</summary>
    public virtual AudioSource? PlayAudio(AudioClip Sfx, Vector3 Location, float pitch)
    {
        if (!SfxOn || Sfx is null)
            return null;
        var holder = new GameObject("TempAudio");
        var source = holder.AddComponent<AudioSource>();
        source.Clip = Sfx;
        PlayInPlace(source, Location, pitch);
        DestroyAfterClip(holder, Sfx);
        return source;
    }

    void PlayInPlace(AudioSource audio, Vector3 location, float pitch)
    {
        audio.Transform.Position = location;
        audio.Volume = SfxVolume;
        audio.Play();
        // A pitch of 1 means no override: a source already set to 1.2 keeps 1.2.
        if (pitch != 1)
            audio.Pitch = pitch;
    }

    /// <summary>
    /// A missing clip counts as 0 seconds, so the target is still removed. The coroutine belongs to
    /// the manager, so it does not depend on a script on the target.
    /// </summary>
    void DestroyAfterClip(GameObject target, AudioClip? clip) => StartCoroutine(DestroyLater(target, clip?.Length ?? 0));

    static IEnumerator DestroyLater(GameObject target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Destroy(target);
    }

    static string Flag(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the decimal point in the log, as in 0.3, whatever the system's
    /// locale.
    /// </summary>
    static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
