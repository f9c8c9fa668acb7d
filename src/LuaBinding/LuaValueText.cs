using System.Globalization;

namespace LuaBinding;

/// <summary>A value a Lua function returned, written as Lua's <c>tostring</c> writes it: true, 3, 2.5, 3.0, 1e+15.</summary>
public static class LuaValueText
{
    public static string Of(object? value) => value switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d => Number(d),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // Lua writes floats with "%.14g" and marks an integral one with ".0".
    static string Number(double d)
    {
        if (double.IsNaN(d))
            return double.IsNegative(d) ? "-nan" : "nan";
        if (double.IsInfinity(d))
            return d > 0 ? "inf" : "-inf";
        string text = d.ToString("G14", CultureInfo.InvariantCulture).Replace('E', 'e');
        return text.AsSpan().IndexOfAnyExcept("-0123456789") < 0 ? text + ".0" : text;
    }
}
