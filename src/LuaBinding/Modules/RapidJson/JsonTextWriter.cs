using System.Buffers;
using System.Globalization;
using System.Text;

namespace LuaBinding.Modules.RapidJson;

/// <summary>
/// Writes JSON text byte for byte as rapidjson's <c>Writer</c> and <c>PrettyWriter</c> do: strings are
/// copied as they are apart from the escapes JSON requires, and pretty output indents by four spaces.
/// </summary>
sealed class JsonTextWriter(bool pretty)
{
    static readonly byte[] s_hex = "0123456789ABCDEF"u8.ToArray();

    /// <summary>The bytes a JSON string cannot hold as they are: control characters, the quote and the backslash.</summary>
    static readonly SearchValues<byte> s_escaped = SearchValues.Create([.. Enumerable.Range(0, 0x20).Select(c => (byte)c), (byte)'"', (byte)'\\']);

    /// <summary>The largest buffer kept for the thread's next text; a longer text's buffer goes to the collector.</summary>
    const int KeptCapacity = 1 << 20;

    [ThreadStatic]
    static JsonTextWriter? t_spare;

    readonly ArrayBufferWriter<byte> _buffer = new(256);
    readonly List<(bool InArray, int Count)> _levels = [];
    bool _pretty = pretty;

    /// <summary>An empty writer, the thread's spare one when it has one.</summary>
    public static JsonTextWriter Rent(bool pretty)
    {
        var writer = t_spare;
        if (writer is null)
            return new JsonTextWriter(pretty);
        t_spare = null;
        writer._pretty = pretty;
        return writer;
    }

    /// <summary>Keeps <paramref name="writer"/> as the thread's spare; its text is no longer to be read.</summary>
    public static void Return(JsonTextWriter writer)
    {
        if (writer._buffer.Capacity > KeptCapacity)
            return;
        writer._buffer.ResetWrittenCount();
        writer._levels.Clear();
        t_spare = writer;
    }

    public ReadOnlySpan<byte> Written => _buffer.WrittenSpan;

    public void Null() => Raw("null"u8);

    public void Bool(bool value) => Raw(value ? "true"u8 : "false"u8);

    public void Number(string text)
    {
        Prefix();
        var span = _buffer.GetSpan(text.Length);
        _buffer.Advance(Encoding.ASCII.GetBytes(text, span));
    }

    public void Number(long value)
    {
        Prefix();
        Decimal(value);
    }

    public void String(ReadOnlySpan<byte> text)
    {
        Prefix();
        Quoted(text);
    }

    /// <summary>The name of the next object member.</summary>
    public void Key(ReadOnlySpan<byte> text) => String(text);

    /// <summary>The name of the next object member, an integer key's decimal digits.</summary>
    public void Key(long value)
    {
        Prefix();
        Append("\""u8);
        Decimal(value);
        Append("\""u8);
    }

    void Decimal(long value)
    {
        var span = _buffer.GetSpan(20);
        value.TryFormat(span, out int written, default, CultureInfo.InvariantCulture);
        _buffer.Advance(written);
    }

    public void StartObject() => Start(inArray: false, (byte)'{');

    public void EndObject() => End((byte)'}');

    public void StartArray() => Start(inArray: true, (byte)'[');

    public void EndArray() => End((byte)']');

    void Raw(ReadOnlySpan<byte> text)
    {
        Prefix();
        Append(text);
    }

    void Start(bool inArray, byte open)
    {
        Prefix();
        Append([open]);
        _levels.Add((inArray, 0));
    }

    void End(byte close)
    {
        bool empty = _levels[^1].Count == 0;
        _levels.RemoveAt(_levels.Count - 1);
        if (_pretty && !empty)
        {
            Append("\n"u8);
            Indent();
        }
        Append([close]);
    }

    /// <summary>The separator and, when pretty, the line break and indentation before the next value.</summary>
    void Prefix()
    {
        if (_levels.Count == 0)
            return;
        var (inArray, count) = _levels[^1];
        _levels[^1] = (inArray, count + 1);
        if (inArray)
        {
            if (count > 0)
                Append(","u8);
            if (_pretty)
            {
                Append("\n"u8);
                Indent();
            }
        }
        else if (count % 2 == 1)
        {
            Append(_pretty ? ": "u8 : ":"u8);
        }
        else
        {
            if (count > 0)
                Append(","u8);
            if (_pretty)
            {
                Append("\n"u8);
                Indent();
            }
        }
    }

    void Indent()
    {
        int spaces = 4 * _levels.Count;
        _buffer.GetSpan(spaces)[..spaces].Fill((byte)' ');
        _buffer.Advance(spaces);
    }

    void Quoted(ReadOnlySpan<byte> text)
    {
        Append("\""u8);
        int special;
        while ((special = text.IndexOfAny(s_escaped)) >= 0)
        {
            Append(text[..special]);
            byte c = text[special];
            switch (c)
            {
                case (byte)'"': Append("\\\""u8); break;
                case (byte)'\\': Append("\\\\"u8); break;
                case (byte)'\b': Append("\\b"u8); break;
                case (byte)'\t': Append("\\t"u8); break;
                case (byte)'\n': Append("\\n"u8); break;
                case (byte)'\f': Append("\\f"u8); break;
                case (byte)'\r': Append("\\r"u8); break;
                default: Append([(byte)'\\', (byte)'u', (byte)'0', (byte)'0', s_hex[c >> 4], s_hex[c & 15]]); break;
            }
            text = text[(special + 1)..];
        }
        Append(text);
        Append("\""u8);
    }

    void Append(ReadOnlySpan<byte> bytes) => _buffer.Write(bytes);
}
