using Engine;

namespace Wraper;

/// <summary>Plays its source as a one-shot copy at its own position; for controls and animation events.</summary>
public class AudioInterface : Behaviour
{
    public AudioSource? audio;

    public void Play()
    {
        if (!IsNullOrDestroyed(audio))
            SoundManager.Instance.PlaySound2(audio, Transform.Position, 1);
    }
}
