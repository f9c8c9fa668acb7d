using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Plays one of its sources as a one-shot copy at a position; an index outside the list plays the first entry.</summary>
public class AudiosWaper : Behaviour
{
    /// <summary>The sources to choose from.</summary>
    public List<AudioSource?> source = [];

    /// <summary>Plays a copy of source <paramref name="index"/> (from 0) at <paramref name="position"/> with <paramref name="picth"/> (1 as recorded).</summary>
    public void Play(int index, Vector3 position, float picth)
    {
        if (source.Count == 0)
            return;
        var chosen = source[index < 0 || index >= source.Count ? 0 : index];
        if (!IsNullOrDestroyed(chosen))
            SoundManager.Instance.PlaySound2(chosen, position, picth);
    }
}
