using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;

namespace LuaBinding.Exposure;

/// <summary>
/// UTF-8 text between Lua strings and .NET strings without intermediate byte arrays. A short string
/// read again is the same .NET string: Lua interns short strings, and a hit is checked byte for
/// byte, so a recycled address can never return another string's text.
/// </summary>
sealed unsafe partial class LuaText
{
    const int CachedLength = 40, Slots = 256, StackBytes = 512;

    readonly Entry[] _entries = new Entry[Slots];

    struct Entry
    {
        public IntPtr Address;
        public byte[]? Bytes;
        public string? Text;
    }

    /// <summary>The string (or number, converted in place as lua_tolstring does) at <paramref name="index"/>; null for other values.</summary>
    public string? Read(Lua s, int index)
    {
        UIntPtr length;
        byte* bytes = ToLString(s.Handle, index, &length);
        if (bytes == null)
            return null;
        var span = new ReadOnlySpan<byte>(bytes, checked((int)length));
        if (span.Length > CachedLength)
            return Encoding.UTF8.GetString(span);
        ref Entry entry = ref _entries[(int)(((nuint)bytes >> 4) % Slots)];
        if (entry.Address == (IntPtr)bytes && span.SequenceEqual(entry.Bytes))
            return entry.Text;
        string text = Encoding.UTF8.GetString(span);
        entry = new Entry { Address = (IntPtr)bytes, Bytes = span.ToArray(), Text = text };
        return text;
    }

    public static void Push(Lua s, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> buffer = max <= StackBytes ? stackalloc byte[StackBytes] : (rented = ArrayPool<byte>.Shared.Rent(max));
        int length = Encoding.UTF8.GetBytes(text, buffer);
        fixed (byte* p = buffer)
            PushLString(s.Handle, p, (UIntPtr)length);
        if (rented is not null)
            ArrayPool<byte>.Shared.Return(rented);
    }

    /// <summary>Pushes <paramref name="bytes"/> as a Lua string, copied straight from where they are.</summary>
    public static void PushBytes(Lua s, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
            PushLString(s.Handle, p, (UIntPtr)bytes.Length);
    }

    [LibraryImport("lua54", EntryPoint = "lua_tolstring")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial byte* ToLString(IntPtr state, int index, UIntPtr* length);

    [LibraryImport("lua54", EntryPoint = "lua_pushlstring")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial byte* PushLString(IntPtr state, byte* bytes, UIntPtr length);
}
