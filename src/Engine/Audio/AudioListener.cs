namespace Engine;

/// <summary>The ears of the scene, usually on the main camera: three-dimensional sources fade with their distance from it.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> s_enabled = [];

    /// <summary>The first enabled listener, or null.</summary>
    public static AudioListener? Active => s_enabled.Count > 0 ? s_enabled[0] : null;

    /// <summary>The volume of everything heard, from 0 to 1.</summary>
    public static float Volume { get; set; } = 1f;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
