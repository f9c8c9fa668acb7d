using Engine;

namespace Wraper;

/// <summary>Plays its source as a one-shot copy at its own position; for controls and animation events.</summary>
public class AudioInterface : Behaviour
{
    /// <summary>The source it plays.</summary>
    public AudioSource? audio;

    /// <summary>Plays <see cref="audio"/> through the sound manager at this object's position.</summary>
    public void Play()
    {
        if (!IsNullOrDestroyed(audio))
            SoundManager.Instance.PlaySound2(audio, Transform.Position, 1);
    }
}
