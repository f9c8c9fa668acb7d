/*
 * Marks audio data as one of two kinds, Wav being the default.
 */
namespace Engine;

public enum AudioClipFormat
{
    Wav,
    Ogg,
}
