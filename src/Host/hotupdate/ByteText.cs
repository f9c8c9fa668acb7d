using System.Buffers;
using System.Globalization;
using System.Text;

namespace HotUpdate;

/// <summary>ASCII text written as decimal character codes separated by single spaces, as in "97 98 99" for "abc".</summary>
public static class ByteText
{
    public static string Encode(string str)
    {
        var ascii = Encoding.ASCII.GetBytes(str ?? "");
        var text = new ArrayBufferWriter<byte>(Math.Max(1, Length(ascii, separated: false)));
        Write(ascii, text, separated: false);
        return Encoding.ASCII.GetString(text.WrittenSpan);
    }

    /// <summary>
    /// Appends the codes of <paramref name="ascii"/> to <paramref name="to"/>, with a space before the
    /// first one too when <paramref name="separated"/> (the text continues earlier codes).
    /// </summary>
    /// <returns>The number of characters written.</returns>
    public static int Write(ReadOnlySpan<byte> ascii, IBufferWriter<byte> to, bool separated)
    {
        var span = to.GetSpan(ascii.Length * 4);
        int at = 0;
        foreach (byte code in ascii)
        {
            if (separated)
                span[at++] = (byte)' ';
            separated = true;
            if (code >= 100)
                span[at++] = (byte)('0' + code / 100);
            if (code >= 10)
                span[at++] = (byte)('0' + code / 10 % 10);
            span[at++] = (byte)('0' + code % 10);
        }
        to.Advance(at);
        return at;
    }

    /// <summary>The number of characters <see cref="Write"/> writes for <paramref name="ascii"/>.</summary>
    public static int Length(ReadOnlySpan<byte> ascii, bool separated)
    {
        int length = separated || ascii.IsEmpty ? 0 : -1;
        foreach (byte code in ascii)
            length += code >= 100 ? 4 : code >= 10 ? 3 : 2;
        return length;
    }

    /// <exception cref="FormatException">A token is not a decimal number.</exception>
    /// <exception cref="OverflowException">A token is outside 0–255.</exception>
    public static string Decode(string binStr)
    {
        var tokens = (binStr ?? "").Split(' ');
        var bytes = new byte[tokens.Length];
        for (int i = 0; i < tokens.Length; i++)
            bytes[i] = byte.Parse(tokens[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return Encoding.ASCII.GetString(bytes);
    }
}
