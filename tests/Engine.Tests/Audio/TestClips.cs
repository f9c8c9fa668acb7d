/*
 * Generates sine tones and encodes them as mono WAV, so audio tests need no sound files; 0.25 s at
 * the default rate is 2000 samples.
 */
namespace Engine.Tests.Audio;

static class TestClips
{
    /// <summary>A mono sine tone as WAV bytes.</summary>
    public static byte[] ToneWav(float seconds, int frequency = 8000, float hertz = 440)
    {
        var samples = new float[(int)(seconds * frequency)];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * hertz * i / frequency);
        return AudioClip.EncodeWav(samples, 1, frequency);
    }

    public static AudioClip Tone(float seconds, string name = "tone") => AudioClip.FromFile(name, ToneWav(seconds));
}
