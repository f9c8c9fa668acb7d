using System.Globalization;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineFont = Engine.Font;
using RaylibFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Fonts loaded at the sizes texts use, each with the characters shown so far. A font of several files
/// draws each character with the first file that has it.
/// </summary>
sealed class FontCache : IDisposable
{
    sealed class LoadedFont(RaylibFont[] faces, HashSet<int> codepoints)
    {
        public RaylibFont[] Faces { get; } = faces;
        public HashSet<int> Codepoints { get; } = codepoints;
    }

    readonly Dictionary<(EngineFont Font, int Size), LoadedFont> _fonts = [];

    /// <summary>Makes sure that <paramref name="font"/> at <paramref name="size"/> has every character of <paramref name="text"/>.</summary>
    public void Require(EngineFont font, int size, string text)
    {
        _fonts.TryGetValue((font, size), out var loaded);
        var needed = Codepoints(text);
        if (loaded is not null && needed.IsSubsetOf(loaded.Codepoints))
            return;
        needed.UnionWith(loaded?.Codepoints ?? Enumerable.Range(32, 95));
        if (loaded is not null)
            Unload(loaded);
        int[] codepoints = [.. needed.Order()];
        var faces = font.Files.Select(file =>
        {
            var face = LoadFace(file, size, codepoints);
            SetTextureFilter(face.Texture, TextureFilter.Bilinear);
            return face;
        }).ToArray();
        _fonts[(font, size)] = new LoadedFont(faces, needed);
    }

    const int GlyphPadding = 4;
    const int SkylinePacking = 1;

    /// <summary>
    /// Loads one face with its glyph atlas packed by the skyline packer: the row packer that LoadFontEx uses
    /// runs out of room for some sets of glyphs and silently drops the last ones.
    /// </summary>
    static unsafe RaylibFont LoadFace(string file, int size, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(file);
        var face = new RaylibFont { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
            face.Glyphs = LoadFontData(bytes, data.Length, size, wanted, codepoints.Length, FontType.Default);
        if (face.Glyphs is null)
            return GetFontDefault();
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(face.Glyphs, &recs, codepoints.Length, size, GlyphPadding, SkylinePacking);
        face.Recs = recs;
        face.Texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        return face;
    }

    /// <summary>The face to draw <paramref name="codepoint"/> with: the first that has it, else the first; the built-in font when there is no font.</summary>
    public RaylibFont Face(EngineFont? font, int size, int codepoint)
    {
        if (font is null || !_fonts.TryGetValue((font, size), out var loaded) || loaded.Faces.Length == 0)
            return GetFontDefault();
        foreach (var face in loaded.Faces)
        {
            if (HasGlyph(face, codepoint))
                return face;
        }
        return loaded.Faces[0];
    }

    static bool HasGlyph(RaylibFont face, int codepoint)
    {
        var glyph = GetGlyphInfo(face, codepoint);
        return glyph.Value == codepoint && (glyph.AdvanceX > 0 || glyph.Image.Width > 0);
    }

    static HashSet<int> Codepoints(string text)
    {
        var set = new HashSet<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 32)
                set.Add(rune.Value);
        }
        return set;
    }

    static void Unload(LoadedFont loaded)
    {
        foreach (var face in loaded.Faces)
            UnloadFont(face);
    }

    public void Dispose()
    {
        foreach (var loaded in _fonts.Values)
            Unload(loaded);
        _fonts.Clear();
    }

    /// <summary>Whether a character takes no room of its own, like a combining mark.</summary>
    public static bool IsZeroWidth(int codepoint) =>
        Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
}
