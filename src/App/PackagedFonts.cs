using System.Text.Json;
using Engine;
using Engine.Diagnostics;

namespace App;

/// <summary>The fonts shipped in the packaged folder, in the fallback order of their fonts.json.</summary>
static class PackagedFonts
{
    public const string Folder = "fonts";
    public const string Manifest = "fonts.json";

    /// <summary>The chain of the packaged fonts, or null when the package has none or its manifest is unreadable.</summary>
    public static Font? Find(string packagedPath)
    {
        string folder = Path.Combine(packagedPath, Folder);
        string manifest = Path.Combine(folder, Manifest);
        if (!File.Exists(manifest))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
            var files = doc.RootElement.GetProperty("fallback").EnumerateArray()
                .Select(font => Path.Combine(folder, font.GetProperty("file").GetString() ?? ""))
                .Where(File.Exists)
                .ToArray();
            return files.Length == 0 ? null : Font.FromFiles("Packaged", files);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning($"[PackagedFonts] {manifest} is unreadable: {e.Message}");
            return null;
        }
    }
}
