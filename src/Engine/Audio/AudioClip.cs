using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// A sound as its file bytes (WAV or Ogg Vorbis), with the length, channels and rate read from its
/// headers; the window backend decodes it when first played.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest clip a file may hold: ten minutes, longer than a phone game's music track.</summary>
    public const int MaxSeconds = 600;

    /// <summary>Most samples, all channels counted, a file may decode to: ten minutes of 48 kHz stereo.</summary>
    public const long MaxSampleValues = MaxSeconds * 48_000L * 2;

    /// <summary>
    /// Keeps the given array rather than a copy, so later changes to it show in Data.
    /// </summary>
    AudioClip(string name, byte[] data, AudioClipFormat format, int channels, int frequency, long samples)
    {
        Name = name;
        Data = data;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    /// <summary>The clip's name in its bundle.</summary>
    public string Name { get; }

    /// <summary>The file's bytes, as a Lua string.</summary>
    public byte[] Data { get; }

    /// <summary>The file's kind: 0 WAV, 1 Ogg Vorbis.</summary>
    public AudioClipFormat Format { get; }

    /// <summary>Channels a sample frame: 1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames a second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames in the clip.</summary>
    public long Samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>Reads a WAV (PCM or float) or Ogg Vorbis file.</summary>
    /// <exception cref="InvalidDataException">The bytes are neither, their headers are damaged, or the clip is longer than the limits.</exception>
    public static AudioClip FromFile(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        AudioClip clip;
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            clip = ReadWav(name, data);
        else if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            clip = ReadOgg(name, data);
        else
            throw new InvalidDataException($"Audio clip \"{name}\" is neither a WAV nor an Ogg Vorbis file.");
        if (clip.Samples > (long)MaxSeconds * clip.Frequency)
            throw new InvalidDataException($"Audio clip \"{name}\" is {clip.Length:0} s long; a clip may be at most {MaxSeconds} s.");
        if (clip.Samples * clip.Channels > MaxSampleValues)
            throw new InvalidDataException($"Audio clip \"{name}\" holds {clip.Samples * clip.Channels} samples; a clip may hold at most {MaxSampleValues} (ten minutes of 48 kHz stereo).");
        return clip;
    }

    static AudioClip ReadWav(string name, byte[] data)
    {
        int channels = 0, frequency = 0, blockAlign = 0;
        // -1 marks a missing data chunk, so that an empty one, with 0 bytes, still counts as a
        // valid clip.
        long dataBytes = -1;
        // Chunks start after the 12-byte RIFF header, and each needs 8 bytes for its id and size.
        for (int at = 12; at + 8 <= data.Length;)
        {
            var id = data.AsSpan(at, 4);
            // Held as a long so that adding a size near 4 GiB to an offset cannot overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4, 4));
            int body = at + 8;
            // Chunks other than these two are stepped over. A data size larger than the file is
            // cut to the bytes present.
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 12));
            }
            else if (id.SequenceEqual("data"u8))
                dataBytes = Math.Min(size, data.Length - body);
            // Chunks are padded to an even length: one of 5 bytes with its body at 44 is followed
            // by the next at 50. The cap at the file's end keeps the cast in range and ends the
            // loop.
            at = (int)Math.Min(data.Length, body + size + (size & 1));
        }
        if (channels <= 0 || frequency <= 0 || blockAlign <= 0 || dataBytes < 0)
            throw new InvalidDataException($"Audio clip \"{name}\": the WAV file lacks a readable format or data chunk.");
        // The block size is the bytes of one frame over all channels: 176400 bytes at 4 a block
        // give 44100 frames. A partial last frame is dropped.
        return new AudioClip(name, data, AudioClipFormat.Wav, channels, frequency, dataBytes / blockAlign);
    }

    static AudioClip ReadOgg(string name, byte[] data)
    {
        const int PageHeader = 27;
        if (data.Length < PageHeader + 1)
            throw new InvalidDataException($"Audio clip \"{name}\": the Ogg file is cut short.");
        // Byte 26 counts the entries of the segment table, one byte each, that stands between the
        // fixed header and the first packet. With one segment the packet starts at 28.
        int segments = data[26];
        int packet = PageHeader + segments;
        // The identification packet starts with type 1 and "vorbis"; four version bytes follow,
        // then the channels at 11 and the rate at 12 to 15. Hence the 16 bytes required.
        if (packet + 16 > data.Length || data[packet] != 1 || !data.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"Audio clip \"{name}\": the Ogg file does not start with a Vorbis stream.");
        int channels = data[packet + 11];
        int frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(packet + 12));
        long granule = -1;
        // Searches backwards because the last page's granule position is the stream's length in
        // frames. Starting a full header before the end keeps the reads below in bounds.
        for (int at = data.Length - PageHeader; at >= 0; at--)
        {
            if (data[at] == (byte)'O' && data.AsSpan(at, 4).SequenceEqual("OggS"u8))
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(at + 6, 8));
                // A granule position of -1 means that no packet ends on that page, so the search
                // goes on to an earlier one.
                if (granule >= 0)
                    break;
            }
        }
        if (channels <= 0 || frequency <= 0 || granule < 0)
            throw new InvalidDataException($"Audio clip \"{name}\": the Ogg file's headers are damaged.");
        return new AudioClip(name, data, AudioClipFormat.Ogg, channels, frequency, granule);
    }

    /// <summary>A 16-bit PCM WAV file of <paramref name="samples"/> (interleaved, -1 to 1).</summary>
    public static byte[] EncodeWav(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        int dataBytes = samples.Length * 2;
        // The 44 bytes are 12 for the RIFF header, 24 for the format chunk and 8 for the data
        // chunk's header.
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own id and size field: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        // Format tag 1 is integer PCM.
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)frequency);
        // Bytes a second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        // Clamping first keeps louder input from wrapping round in the cast to short. 1 becomes
        // 32767 and -1 becomes -32767, so the scale is symmetric and -32768 is not produced.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return wav;
    }

    /// <summary>The name, the file's kind and the length in seconds, for logs.</summary>
    public override string ToString() => $"{Name} ({Format}, {Length:0.###} s)";
}
