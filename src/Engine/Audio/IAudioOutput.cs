namespace Engine.Audio;

/// <summary>Where voices sound: the window backend's audio device, or the recording headless stand-in.</summary>
public interface IAudioOutput
{
    void Start(AudioVoice voice);

    /// <summary>The voice's volume or pitch changed.</summary>
    void Update(AudioVoice voice);

    void Stop(AudioVoice voice);
}
