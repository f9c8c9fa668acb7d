namespace Engine.Audio;

/// <summary>The output voices go to: the window backend's device once it opens, else a recorder.</summary>
public static class AudioOutput
{
    public static IAudioOutput Current { get; set; } = new AudioRecorder();
}
