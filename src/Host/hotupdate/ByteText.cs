using System.Globalization;
using System.Text;

namespace HotUpdate;

/// <summary>ASCII text written as decimal character codes separated by single spaces, as in "97 98 99" for "abc".</summary>
public static class ByteText
{
    public static string Encode(string str) => string.Join(' ', Encoding.ASCII.GetBytes(str ?? ""));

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
