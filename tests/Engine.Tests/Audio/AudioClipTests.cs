/*
 * Feeds hand-made WAV and Ogg bytes to AudioClip.FromFile and checks the format, channels, rate
 * and length it reads from them, or the exception it throws on damaged data.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void AWavClipKnowsItsLengthChannelsAndRate()
    {
        // Samples are counted per channel: 44100 floats in two channels are 22050 samples, one
        // second at 22050 Hz.
        var clip = AudioClip.FromFile("stereo", AudioClip.EncodeWav(new float[22050 * 2], channels: 2, frequency: 22050));

        Assert.Equal((AudioClipFormat.Wav, 2, 22050, 22050L, 1f), (clip.Format, clip.Channels, clip.Frequency, clip.Samples, clip.Length));
    }

    [Fact]
    public void AStreamedWavWhoseDataSizeIsLeftOpenReadsToTheEndOfTheFile()
    {
        var wav = AudioClip.EncodeWav(new float[100], channels: 1, frequency: 8000);
        // Byte 40 holds the data chunk's size. The maximum value stands for an unknown length, so
        // the reader must count the bytes that are there.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), uint.MaxValue);

        var clip = AudioClip.FromFile("streamed", wav);

        Assert.Equal(100L, clip.Samples);
    }

    [Fact]
    public void AnOggClipTakesItsLengthFromTheLastPage()
    {
        // The first page holds one 30-byte packet, the Vorbis identification header, with channels
        // at byte 39 and the rate at 40.
        var ogg = new byte[200];
        "OggS"u8.CopyTo(ogg);
        ogg[26] = 1;
        ogg[27] = 30;
        ogg[28] = 1;
        "vorbis"u8.CopyTo(ogg.AsSpan(29));
        ogg[39] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(40), 44100);
        "OggS"u8.CopyTo(ogg.AsSpan(120));
        // The granule position sits 6 bytes into the page at 120. 88200 samples at 44100 Hz give 2
        // seconds.
        BinaryPrimitives.WriteInt64LittleEndian(ogg.AsSpan(126), 88200);

        var clip = AudioClip.FromFile("music", ogg);

        Assert.Equal((AudioClipFormat.Ogg, 2, 44100, 2f), (clip.Format, clip.Channels, clip.Frequency, clip.Length));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void DamagedFilesAreRefusedWithAClearError(byte[] data)
    {
        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile("bad", data));
        Assert.Contains("\"bad\"", error.Message);
    }
}
