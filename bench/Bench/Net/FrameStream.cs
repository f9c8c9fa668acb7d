using System.Buffers.Binary;
using System.Net.Sockets;
using Core.Net;
using KeraLua;

namespace Bench.Net;

/// <summary>Pre-framed messages as the server would send them, and the baseline readers.</summary>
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

    /// <summary>
    /// The fair floor of a message into a script: cuts each frame, copies its body, inflates a
    /// compressed one through the project's own inflater (one kept per thread), and calls the raw Lua function <paramref name="function"/> (a registry
    /// reference) with (id, error, body).
    /// </summary>
    public static void CutCopyInflateAndCall(Socket socket, byte[] buffer, int count, KeraLua.Lua lua, int function)
    {
        var filled = 0;
        var seen = 0;
        while (seen < count)
        {
            filled += socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
            var offset = 0;
            while (filled - offset >= 8)
            {
                uint word = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(offset));
                int length = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(offset + 4));
                if (filled - offset < 8 + length)
                    break;
                byte[] body = buffer.AsSpan(offset + 8, length).ToArray();
                if ((word & 1) != 0)
                    Core.Util.Data.DecompressGZib(body, out body);
                lua.RawGetInteger(LuaRegistry.Index, function);
                lua.PushInteger(word >> 16);
                lua.PushInteger((word >> 1) & 0x7FFF);
                lua.PushBuffer(body);
                lua.PCall(3, 0, 0);
                offset += 8 + length;
                seen++;
            }
            Buffer.BlockCopy(buffer, offset, buffer, 0, filled - offset);
            filled -= offset;
        }
    }
}
