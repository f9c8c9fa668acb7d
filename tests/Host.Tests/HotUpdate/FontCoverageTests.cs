/*
 * Checks that the packaged fonts together can draw every text of the update screen, and that each
 * font comes with its licence. The coverage test reads the character map of each font and looks up
 * every code point of every language set. It is only as good as the map reader, so a separate test
 * holds that reader against characters known to be present or absent.
 */
using System.Text;
using HotUpdate;

namespace Host.Tests.HotUpdate;

public class FontCoverageTests
{
    // What the screen adds around the messages: sizes, counts, percentages, versions.
    const string ScreenCharacters = "0123456789.M／()/%Vv";

    [PackagedFontsFact]
    public void EveryCharacterOfEverySetHasAGlyphInSomePackagedFont()
    {
        var fonts = PackagedFonts.Fallback();
        Assert.NotEmpty(fonts);
        var cmaps = fonts.Select(f => TrueTypeCmap.Read(File.ReadAllBytes(f.File))).ToArray();

        // Gathering the gaps first makes a failure name all missing characters, sorted and without
        // repeats, instead of only the first.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var set in LanguageSets.All)
        {
            foreach (var (key, text) in set.Messages)
            {
                // Runes keep a surrogate pair together as one code point, which is what a font's
                // map is keyed by.
                foreach (var rune in (text + ScreenCharacters).EnumerateRunes())
                {
                    // One font with the glyph is enough. White space needs no glyph.
                    if (!Rune.IsWhiteSpace(rune) && !cmaps.Any(c => c.Contains(rune.Value)))
                        missing.Add($"U+{rune.Value:X4} in {set.Name} {key}");
                }
            }
        }
        Assert.Empty(missing);
    }

    [PackagedFontsFact]
    public void EveryPackagedFontShipsWithItsLicence()
    {
        foreach (var (file, licenseFile) in PackagedFonts.Fallback())
        {
            Assert.True(File.Exists(file), file);
            var licence = File.ReadAllText(licenseFile);
            Assert.True(licence.Contains("SIL Open Font License", StringComparison.Ordinal)
                || licence.Contains("Apache License", StringComparison.Ordinal), licenseFile);
        }
    }

    [PackagedFontsFact]
    public void CmapReaderTellsCoveredFromMissing()
    {
        // One font per subtable format: Droid maps through format 12, the others through format 4.
        var byName = PackagedFonts.Fallback().ToDictionary(f => Path.GetFileName(f.File), f => TrueTypeCmap.Read(File.ReadAllBytes(f.File)));
        // Lookups go by file name, so renaming a packaged font breaks this test.
        var latin = byName["NotoSans-Regular.ttf"];
        var cjk = byName["DroidSansFallbackFull.ttf"];
        var korean = byName["NanumGothic.ttf"];
        var thai = byName["NotoSansThai-Regular.ttf"];
        var arabic = byName["NotoSansArabic-Regular.ttf"];

        Assert.True(latin.Contains('A') && latin.Contains('ệ') && latin.Contains('Ж'));
        // The negative checks matter most: a reader that said yes to everything would let the
        // coverage test pass.
        Assert.False(latin.Contains('中') || latin.Contains('ก') || latin.Contains(0x1F600));
        Assert.True(cjk.Contains('中') && cjk.Contains('遊') && cjk.Contains('ン') && cjk.Contains('／'));
        Assert.False(cjk.Contains('검'));
        Assert.True(korean.Contains('검') && korean.Contains(0xD7A3));
        Assert.True(thai.Contains('ก') && thai.Contains(0x0E48));
        Assert.False(thai.Contains('中'));
        // These include joined presentation forms, which the Arabic messages use in place of base
        // letters.
        Assert.True(arabic.Contains(0xFE8D) && arabic.Contains(0xFEFB) && arabic.Contains(0x064F));
        Assert.False(arabic.Contains(0xAC00));
    }
}
