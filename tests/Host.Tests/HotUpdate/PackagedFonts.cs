using System.Text.Json;

namespace Host.Tests.HotUpdate;

/// <summary>The fonts folder made by tools/fonts/install.sh and the fallback order of its fonts.json.</summary>
static class PackagedFonts
{
    /// <summary>TOWNHOST_FONTS when set, else build/packaged/fonts under the repository root.</summary>
    public static string Folder { get; } = Environment.GetEnvironmentVariable("TOWNHOST_FONTS") is { Length: > 0 } folder
        ? folder
        : Repository.PackagedFonts;

    public static string Manifest => Path.Combine(Folder, "fonts.json");

    public static bool Installed => File.Exists(Manifest);

    public static IReadOnlyList<(string File, string LicenseFile)> Fallback()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Manifest));
        return [.. doc.RootElement.GetProperty("fallback").EnumerateArray().Select(font => (
            Path.Combine(Folder, font.GetProperty("file").GetString()!),
            Path.Combine(Folder, font.GetProperty("licenseFile").GetString()!)))];
    }
}

/// <summary>A fact that is skipped, saying how to make them, while the packaged fonts are not installed.</summary>
sealed class PackagedFontsFactAttribute : FactAttribute
{
    public PackagedFontsFactAttribute()
    {
        if (!PackagedFonts.Installed)
            Skip = $"no {PackagedFonts.Manifest}: run tools/fonts/install.sh first";
    }
}
