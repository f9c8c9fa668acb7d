using System.Buffers.Binary;
using System.Net.Sockets;
using Core.Net;

namespace Bench.Net;

/// <summary>Pre-framed messages as the server would send them, and the baseline reader that only cuts frames.</summary>
static class FrameStream
{
    public static byte[] Build(int count, int bodySize, uint messageId)
    {
        // Sixteen byte values at random: compresses to about half, like typical game data.
        var random = new Random(bodySize);
        var body = Enumerable.Range(0, bodySize).Select(_ => (byte)random.Next(16)).ToArray();
        var frame = new PackageEx { MessageID = messageId, Data = body };
        frame.encode();
        var one = frame.GetBytes()!;
        var all = new byte[one.Length * count];
        for (var i = 0; i < count; i++)
            one.CopyTo(all, i * one.Length);
        return all;
    }

    /// <summary>Reads from <paramref name="socket"/> and cuts headers until <paramref name="count"/> frames have passed.</summary>
    public static void CutFrames(Socket socket, byte[] buffer, int count)
    {
        var filled = 0;
        var seen = 0;
        while (seen < count)
        {
            filled += socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
            var offset = 0;
            while (filled - offset >= 8)
            {
                var size = 8 + BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset + 4));
                if (filled - offset < size)
                    break;
                offset += size;
                seen++;
            }
            Buffer.BlockCopy(buffer, offset, buffer, 0, filled - offset);
            filled -= offset;
        }
    }
}
