namespace Engine.Audio;

/// <summary>The headless audio output: keeps the voices sounding now and counts starts and stops, for tests to read.</summary>
public sealed class AudioRecorder : IAudioOutput
{
    readonly List<AudioVoice> _playing = [];

    public IReadOnlyList<AudioVoice> Playing => _playing;

    public int StartCount { get; private set; }

    public int StopCount { get; private set; }

    public void Start(AudioVoice voice)
    {
        _playing.Add(voice);
        StartCount++;
    }

    public void Update(AudioVoice voice) { }

    public void Stop(AudioVoice voice)
    {
        _playing.Remove(voice);
        StopCount++;
    }
}
