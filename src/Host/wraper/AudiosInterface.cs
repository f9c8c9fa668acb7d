using Engine;

namespace Wraper;

/// <summary>Plays one of its sources as a one-shot copy at its own position; an index past either end plays the nearest entry.</summary>
public class AudiosInterface : Behaviour
{
    /// <summary>The sources it chooses from.</summary>
    public List<AudioSource?> audios = [];

    /// <summary>Plays source number <paramref name="index"/> (from 0, clamped to the list) through the sound manager at this object's position.</summary>
    public void Play(int index)
    {
        if (audios.Count == 0)
            return;
        var source = audios[Math.Clamp(index, 0, audios.Count - 1)];
        if (!IsNullOrDestroyed(source))
            SoundManager.Instance.PlaySound2(source, Transform.Position, 1);
    }
}
