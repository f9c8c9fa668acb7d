using System.Globalization;

namespace HotUpdate;

/// <summary>The language index the scripts store in the writable root when the player chooses a language.</summary>
public static class StoredLanguage
{
    /// <summary>Name of the file, relative to the writable root.</summary>
    public const string FileName = ".language";

    /// <summary>The stored text as a decimal integer; text that is not one gives 0, the same as no file.</summary>
    public static int Parse(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : 0;
}
