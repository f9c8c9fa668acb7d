using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Plays its source's own object at a position, which is removed after the clip: a second call finds no source.</summary>
public class AudioWaper : Behaviour
{
    /// <summary>The source played; its object goes once its clip has played.</summary>
    public AudioSource? source;

    /// <summary>Plays the source at <paramref name="position"/> with <paramref name="picth"/> (1 as recorded).</summary>
    public void Play(Vector3 position, float picth)
    {
        if (!IsNullOrDestroyed(source))
            SoundManager.Instance.PlaySound(source, position, picth);
    }
}
