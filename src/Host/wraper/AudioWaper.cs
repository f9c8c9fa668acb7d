using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Plays its source's own object at a position, which is removed after the clip: a second call finds no source.</summary>
public class AudioWaper : Behaviour
{
    public AudioSource? source;

    public void Play(Vector3 position, float picth)
    {
        if (!IsNullOrDestroyed(source))
            SoundManager.Instance.PlaySound(source, position, picth);
    }
}
