namespace Engine;

/// <summary>Keyframed changes to an object tree over time, and the events that fire along the way.</summary>
public sealed class AnimationClip
{
    public string Name { get; set; } = "";

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; } = [];

    public List<AnimationEvent> Events { get; } = [];

    /// <summary>Seconds: the last key or event, or as set.</summary>
    public float Length
    {
        get => _length ?? Math.Max(Tracks.Select(t => t.Length).DefaultIfEmpty(0).Max(), Events.Select(e => e.Time).DefaultIfEmpty(0).Max());
        set => _length = value;
    }

    float? _length;

    /// <summary>Sets the tree under <paramref name="root"/> to the clip's values at <paramref name="time"/>.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var track in Tracks)
        {
            var target = track.Path.Length == 0 ? root.Transform : root.Transform.Find(track.Path);
            if (target is not null)
                track.Apply(target.GameObject, time);
        }
    }
}
