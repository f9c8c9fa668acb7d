using System.Globalization;
using System.Text;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Writes Lua numbers as rapidjson's writer does: integral values as integers, other floats in the shortest form.</summary>
static class JsonNumberText
{
    /// <summary>The text of <paramref name="value"/>, or null for NaN and infinities, which JSON cannot carry.</summary>
    public static string? Of(double value)
    {
        if (!double.IsFinite(value))
            return null;
        // Values that fit a 64-bit integer are written as one; 2^63 itself does not fit.
        if (Math.Floor(value) == value && value >= -9223372036854775808.0 && value < 9223372036854775808.0)
            return ((long)value).ToString(CultureInfo.InvariantCulture);
        return Shortest(value);
    }

    /// <summary>rapidjson's layout of the shortest round-trip digits of a finite value: plain up to 21 integer digits, else d.ddde±x.</summary>
    public static string Shortest(double value)
    {
        var text = new StringBuilder(32);
        if (double.IsNegative(value))
        {
            text.Append('-');
            value = -value;
        }
        var (digits, k) = DigitsAndExponent(value);
        int length = digits.Length;
        int kk = length + k;
        if (k >= 0 && kk <= 21)
            text.Append(digits).Append('0', k).Append(".0");
        else if (kk > 0 && kk <= 21)
            text.Append(digits, 0, kk).Append('.').Append(digits, kk, length - kk);
        else if (kk > -6 && kk <= 0)
            text.Append("0.").Append('0', -kk).Append(digits);
        else if (length == 1)
            text.Append(digits).Append('e').Append(kk - 1);
        else
            text.Append(digits[0]).Append('.').Append(digits, 1, length - 1).Append('e').Append(kk - 1);
        return text.ToString();
    }

    /// <summary>The shortest digits that read back as <paramref name="value"/> and the power of ten of the last one.</summary>
    static (string Digits, int K) DigitsAndExponent(double value)
    {
        string shortest = value.ToString("R", CultureInfo.InvariantCulture);
        int e = shortest.IndexOf('E');
        string mantissa = e < 0 ? shortest : shortest[..e];
        int exponent = e < 0 ? 0 : int.Parse(shortest.AsSpan(e + 1), CultureInfo.InvariantCulture);
        int point = mantissa.IndexOf('.');
        string digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        int fraction = point < 0 ? 0 : mantissa.Length - point - 1;
        int k = exponent - fraction;
        int leading = 0;
        while (leading < digits.Length - 1 && digits[leading] == '0')
            leading++;
        digits = digits[leading..];
        int trailing = digits.Length;
        while (trailing > 1 && digits[trailing - 1] == '0')
            trailing--;
        k += digits.Length - trailing;
        return (digits[..trailing], k);
    }
}
