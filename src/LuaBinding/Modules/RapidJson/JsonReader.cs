/*
 * Parses JSON in one forward pass by recursive descent, pushing what it reads into a sink instead
 * of building a tree. Read skips whitespace and calls Value, which picks a method by the first
 * byte; Object and Array call Value again for their contents. The methods share the position _at
 * and the nesting count _depth. The sink sees Start, then a key, value and Member call per member,
 * or a value and Element call per element, then End. Errors are thrown at once, so a sink may
 * already hold part of the input when Read fails.
 */
using System.Globalization;
using System.Text;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Reads JSON text with rapidjson's grammar, errors and offsets, handing each value to a sink.</summary>
/// <remarks>
/// A number with a fraction or exponent, or one beyond the 64-bit range, is a float; any other an
/// integer. String bytes are taken as they are, as rapidjson does without encoding validation. A NUL
/// byte ends the text, as it ends rapidjson's input.
/// </remarks>
ref struct JsonReader<TSink> where TSink : IJsonSink
{
    /// <summary>The deepest nesting of objects and arrays read; deeper text stops as a handler error.</summary>
    public const int MaxDepth = 512;

    readonly ReadOnlySpan<byte> _text;
    /// <summary>
    /// Not readonly, because calls on a struct sink would then act on temporary copies and lose its
    /// changes.
    /// </summary>
    TSink _sink;
    /// <summary>
    /// Index of the next unread byte. It advances past bytes already checked, so it stays at or
    /// below _text.Length, which the slice in String relies on.
    /// </summary>
    int _at;
    /// <summary>
    /// Number of containers now open, raised by Enter and lowered by Leave.
    /// </summary>
    int _depth;

    JsonReader(ReadOnlySpan<byte> text, TSink sink)
    {
        _text = text;
        _sink = sink;
    }

    /// <summary>Reads the one value of <paramref name="json"/> into <paramref name="sink"/>.</summary>
    /// <exception cref="JsonParseException">The text is not one well-formed JSON value.</exception>
    public static void Read(ReadOnlySpan<byte> json, TSink sink)
    {
        var reader = new JsonReader<TSink>(json, sink);
        reader.SkipWhitespace();
        if (reader.Peek() == 0)
            throw new JsonParseException(JsonParseError.DocumentEmpty, reader._at);
        reader.Value();
        reader.SkipWhitespace();
        // Catches leftovers such as the 2 in "1 2", at offset 2. The sink has received the first
        // value by then.
        if (reader.Peek() != 0)
            throw new JsonParseException(JsonParseError.DocumentRootNotSingular, reader._at);
    }

    /// <summary>
    /// Returns 0 at the end of the text as well as for a real NUL, so callers need no bounds check
    /// and treat both as the end.
    /// </summary>
    readonly byte Peek() => _at < _text.Length ? _text[_at] : (byte)0;

    /// <summary>
    /// Moves on only when the byte matches, so alternatives can be tried in turn. Passing 0 would
    /// match at the end of the text and push _at beyond it.
    /// </summary>
    bool Consume(byte expected)
    {
        if (Peek() != expected)
            return false;
        _at++;
        return true;
    }

    void SkipWhitespace()
    {
        while (Peek() is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
            _at++;
    }

    readonly JsonParseException Fail(JsonParseError error) => new(error, _at);

    void Value()
    {
        // Expects whitespace to be skipped already. The end of the text or a stray byte goes to
        // Number, which reports ValueInvalid, as for the bracket in "[1,]".
        switch (Peek())
        {
            case (byte)'n': Literal("null"u8); _sink.Null(); break;
            case (byte)'t': Literal("true"u8); _sink.Bool(true); break;
            case (byte)'f': Literal("false"u8); _sink.Bool(false); break;
            case (byte)'"': _sink.String(String()); break;
            case (byte)'{': Object(); break;
            case (byte)'[': Array(); break;
            default: Number(); break;
        }
    }

    void Literal(ReadOnlySpan<byte> word)
    {
        // Value has already matched the first letter. A mismatch is reported at the differing
        // byte, so "nulx" fails at 3.
        _at++;
        for (int i = 1; i < word.Length; i++)
        {
            if (!Consume(word[i]))
                throw Fail(JsonParseError.ValueInvalid);
        }
    }

    void Enter(bool array)
    {
        // The depth test comes first, so the sink is not asked to open a 513th level. The bracket
        // is passed only afterwards, which makes the error point at it.
        if (++_depth > MaxDepth || !_sink.Start(array))
            throw Fail(JsonParseError.Termination);
        _at++;
    }

    void Leave()
    {
        _depth--;
        _sink.End();
    }

    void Object()
    {
        Enter(array: false);
        SkipWhitespace();
        if (Consume((byte)'}'))
        {
            Leave();
            return;
        }
        while (true)
        {
            // Also reached after a comma, so a trailing one is refused: {"a":1,} fails at 7, on
            // the brace.
            if (Peek() != '"')
                throw Fail(JsonParseError.ObjectMissName);
            _sink.Key(String());
            SkipWhitespace();
            if (!Consume((byte)':'))
                throw Fail(JsonParseError.ObjectMissColon);
            SkipWhitespace();
            Value();
            _sink.Member();
            SkipWhitespace();
            if (Consume((byte)','))
                SkipWhitespace();
            else if (Consume((byte)'}'))
                break;
            else
                throw Fail(JsonParseError.ObjectMissCommaOrCurlyBracket);
        }
        Leave();
    }

    void Array()
    {
        Enter(array: true);
        SkipWhitespace();
        if (Consume((byte)']'))
        {
            Leave();
            return;
        }
        // Elements are numbered from 1, as Lua sequences are.
        for (long index = 1; ; index++)
        {
            Value();
            _sink.Element(index);
            SkipWhitespace();
            if (Consume((byte)','))
                SkipWhitespace();
            else if (Consume((byte)']'))
                break;
            else
                throw Fail(JsonParseError.ArrayMissCommaOrSquareBracket);
        }
        Leave();
    }

    byte[] String()
    {
        _at++;
        // Most strings hold no escape: their bytes are copied at once.
        int special = _text[_at..].IndexOfAny((byte)'"', (byte)'\\');
        // The shortcut needs the nearest special byte to be the closing quote with no control byte
        // before it. Anything else takes the loop below, which starts again at the first byte and
        // finds the exact error position.
        if (special >= 0 && _text[_at + special] == '"' && !_text.Slice(_at, special).ContainsAnyInRange((byte)0, (byte)0x1F))
        {
            byte[] text = _text.Slice(_at, special).ToArray();
            _at += special + 1;
            return text;
        }
        var bytes = new List<byte>();
        while (true)
        {
            byte c = Peek();
            if (c == '\\')
            {
                // Keeps the backslash's position, since errors in the escape are reported there
                // and not where reading stopped.
                int escape = _at++;
                byte e = Peek();
                byte? simple = e switch
                {
                    (byte)'"' => (byte)'"',
                    (byte)'\\' => (byte)'\\',
                    (byte)'/' => (byte)'/',
                    (byte)'b' => (byte)'\b',
                    (byte)'f' => (byte)'\f',
                    (byte)'n' => (byte)'\n',
                    (byte)'r' => (byte)'\r',
                    (byte)'t' => (byte)'\t',
                    _ => null,
                };
                if (simple is byte plain)
                {
                    _at++;
                    bytes.Add(plain);
                }
                else if (e == 'u')
                {
                    _at++;
                    AppendUtf8(bytes, CodePoint(escape));
                }
                else
                {
                    throw new JsonParseException(JsonParseError.StringEscapeInvalid, escape);
                }
            }
            else if (c == '"')
            {
                _at++;
                return [.. bytes];
            }
            else if (c < 0x20)
            {
                // Zero means the text ended before the closing quote.
                throw Fail(c == 0 ? JsonParseError.StringMissQuotationMark : JsonParseError.StringInvalidEncoding);
            }
            else
            {
                bytes.Add(c);
                _at++;
            }
        }
    }

    /// <summary>The code point of a \u escape whose backslash is at <paramref name="escape"/>, joining a surrogate pair.</summary>
    int CodePoint(int escape)
    {
        int code = Hex4(escape);
        // Anything but a high surrogate stands alone, including a low surrogate without a partner.
        if (code is < 0xD800 or > 0xDBFF)
            return code;
        if (!(Consume((byte)'\\') && Consume((byte)'u')))
            throw new JsonParseException(JsonParseError.StringUnicodeSurrogateInvalid, escape);
        int low = Hex4(escape);
        if (low is < 0xDC00 or > 0xDFFF)
            throw new JsonParseException(JsonParseError.StringUnicodeSurrogateInvalid, escape);
        // Each half gives ten bits: D83D and DE00 leave 0x3D and 0x200, which join to 0xF600 and,
        // with 0x10000 added, make 0x1F600.
        return ((code - 0xD800) << 10 | (low - 0xDC00)) + 0x10000;
    }

    /// <summary>
    /// Reads exactly four digits, most significant first. The second half of a pair also passes the
    /// first backslash as the error position.
    /// </summary>
    int Hex4(int escape)
    {
        int code = 0;
        for (int i = 0; i < 4; i++)
        {
            int digit = HexValue(Peek());
            if (digit < 0)
                throw new JsonParseException(JsonParseError.StringUnicodeEscapeInvalidHex, escape);
            code = code << 4 | digit;
            _at++;
        }
        return code;
    }

    static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>UTF-8 of a code point; a lone low surrogate is kept as its three bytes, as rapidjson keeps it.</summary>
    static void AppendUtf8(List<byte> bytes, int code)
    {
        if (code < 0x80)
        {
            bytes.Add((byte)code);
        }
        else if (code < 0x800)
        {
            bytes.Add((byte)(0xC0 | code >> 6));
            bytes.Add((byte)(0x80 | code & 0x3F));
        }
        else if (code < 0x10000)
        {
            // 0x20AC, for example, becomes E2 82 AC.
            bytes.Add((byte)(0xE0 | code >> 12));
            bytes.Add((byte)(0x80 | code >> 6 & 0x3F));
            bytes.Add((byte)(0x80 | code & 0x3F));
        }
        else
        {
            // 0x1F600 becomes F0 9F 98 80.
            bytes.Add((byte)(0xF0 | code >> 18));
            bytes.Add((byte)(0x80 | code >> 12 & 0x3F));
            bytes.Add((byte)(0x80 | code >> 6 & 0x3F));
            bytes.Add((byte)(0x80 | code & 0x3F));
        }
    }

    void Number()
    {
        int start = _at;
        Consume((byte)'-');
        // A leading zero ends the integer part, so "01" reads as 0 and the 1 is left for the
        // caller to reject.
        if (Peek() == '0')
            _at++;
        else if (Peek() is >= (byte)'1' and <= (byte)'9')
            SkipDigits();
        else
            throw Fail(JsonParseError.ValueInvalid);
        bool integral = true;
        if (Consume((byte)'.'))
        {
            if (Peek() is not (>= (byte)'0' and <= (byte)'9'))
                throw Fail(JsonParseError.NumberMissFraction);
            SkipDigits();
            integral = false;
        }
        if (Consume((byte)'e') || Consume((byte)'E'))
        {
            // Takes at most one sign, so "1e+-2" fails for want of an exponent digit.
            if (!Consume((byte)'+'))
                Consume((byte)'-');
            if (Peek() is not (>= (byte)'0' and <= (byte)'9'))
                throw Fail(JsonParseError.NumberMissExponent);
            SkipDigits();
            integral = false;
        }
        var text = _text[start.._at];
        // Parsing fails beyond the 64-bit range, and such a number falls through to the float
        // path: 9223372036854775808 arrives as a float. "-0" arrives as integer 0, without its
        // sign.
        if (integral && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long integer))
        {
            _sink.Integer(integer);
            return;
        }
        double number = double.Parse(Encoding.ASCII.GetString(text), NumberStyles.Float, CultureInfo.InvariantCulture);
        // An exponent such as 1e999 parses to infinity, which is refused at the number's first
        // byte.
        if (!double.IsFinite(number))
            throw new JsonParseException(JsonParseError.NumberTooBig, start);
        _sink.Float(number);
    }

    /// <summary>
    /// Accepts zero digits too, so callers check for the first digit where one is required.
    /// </summary>
    void SkipDigits()
    {
        while (Peek() is >= (byte)'0' and <= (byte)'9')
            _at++;
    }
}
