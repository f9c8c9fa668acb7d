using Engine;

namespace App;

/// <summary>The default font: the system's TrueType and OpenType faces that cover the game's languages, in fallback order.</summary>
static class SystemFonts
{
    static readonly string[] s_candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSerif.ttf",
    ];

    /// <summary>The chain of the faces found, or null when there are none (the window's built-in font is used).</summary>
    public static Font? Find()
    {
        var found = s_candidates.Where(File.Exists).ToArray();
        return found.Length == 0 ? null : Font.FromFiles("System", found);
    }
}
