using System.Globalization;
using System.Text.Json;

/// <summary>Reads the map configuration records and their decimal texts, with errors that name the key.</summary>
static class MapConfigText
{
    static readonly JsonSerializerOptions s_options = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>Reads a record; a byte-order mark before it is skipped.</summary>
    /// <exception cref="FormatException">The text is not a JSON object of the record's form.</exception>
    public static T Parse<T>(string? text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>((text ?? "").TrimStart('\uFEFF'), s_options) ?? throw new FormatException($"the map configuration is not a JSON object ({typeof(T).Name})");
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            throw new FormatException($"the map configuration is not valid {typeof(T).Name} JSON{where}: {e.Message}", e);
        }
    }

    /// <exception cref="FormatException">The value is missing or not a decimal integer.</exception>
    public static int Integer(string? text, string key) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException(text is null ? $"the map configuration has no {key}" : $"the map configuration's {key} is not a whole number: \"{text}\"");

    /// <exception cref="FormatException">The value is missing or not a finite decimal number.</exception>
    public static float Number(string? text, string key) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : throw new FormatException(text is null ? $"the map configuration has no {key}" : $"the map configuration's {key} is not a number: \"{text}\"");

    /// <summary>The most cells a configuration may ask for: 8192 × 8192, a quarter of a gigabyte of cell types, where a town has a few thousand.</summary>
    public const long MaxCells = 1 << 26;

    /// <exception cref="FormatException">The grid would have more than <see cref="MaxCells"/> cells.</exception>
    public static void CheckCellCount(int columns, int rows)
    {
        if ((long)columns * rows > MaxCells)
            throw new FormatException($"the map configuration asks for a grid of {columns} × {rows} cells; at most {MaxCells} cells (8192 × 8192) are allowed");
    }

    /// <summary>Entry <paramref name="position"/> of an array of cell indexes, which must lie in the grid.</summary>
    /// <exception cref="FormatException">The entry is not an integer or lies outside the grid.</exception>
    public static int CellIndex(string? text, string key, int position, int cellCount)
    {
        int index = Integer(text, $"{key}[{position}]");
        return index >= 0 && index < cellCount
            ? index
            : throw new FormatException($"the map configuration's {key}[{position}] = {index} lies outside the grid of {cellCount} cells");
    }
}
