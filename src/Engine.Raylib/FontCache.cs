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
    sealed class LoadedFont(RaylibFont[] faces, GlyphAdvances?[] advances, HashSet<int> codepoints)
    {
        public RaylibFont[] Faces { get; } = faces;
        public GlyphAdvances?[] Advances { get; } = advances;
        public HashSet<int> Codepoints { get; } = codepoints;
    }

    readonly Dictionary<(EngineFont Font, int Size), LoadedFont> _fonts = [];
    readonly Dictionary<string, GlyphAdvances?> _advances = [];

    /// <summary>Changes whenever a font is loaded again with more characters, which replaces its faces.</summary>
    public int Generation { get; private set; }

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
        Generation++;
        int[] codepoints = [.. needed.Order()];
        var faces = font.Files.Select(file =>
        {
            byte[] data = File.ReadAllBytes(file);
            if (!_advances.ContainsKey(file))
                _advances[file] = GlyphAdvances.Read(data);
            var face = LoadFace(data, size, codepoints);
            SetTextureFilter(face.Texture, TextureFilter.Bilinear);
            return face;
        }).ToArray();
        _fonts[(font, size)] = new LoadedFont(faces, [.. font.Files.Select(file => _advances[file])], needed);
    }

    const int GlyphPadding = 4;
    const int SkylinePacking = 1;

    /// <summary>
    /// Loads one face with its glyph atlas packed by the skyline packer: the row packer that LoadFontEx uses
    /// runs out of room for some sets of glyphs and silently drops the last ones.
    /// </summary>
    static unsafe RaylibFont LoadFace(byte[] data, int size, int[] codepoints)
    {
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
    public RaylibFont Face(EngineFont? font, int size, int codepoint) => FaceAt(font, size, FaceOf(font, size, codepoint));

    /// <summary>The index of the face <see cref="Face"/> picks; -1 for the built-in font.</summary>
    public int FaceOf(EngineFont? font, int size, int codepoint) => FaceIndex(font, size, codepoint) is (_, var index) ? index : -1;

    /// <summary>The face at <paramref name="index"/> of <see cref="FaceOf"/>, as long as <see cref="Generation"/> has not changed since.</summary>
    public RaylibFont FaceAt(EngineFont? font, int size, int index) => index < 0 ? GetFontDefault() : _fonts[(font!, size)].Faces[index];

    /// <summary>How far <paramref name="codepoint"/> moves the pen, in pixels; from the font file, where raylib's whole pixels are too coarse, when it can be read.</summary>
    public float Advance(EngineFont? font, int size, int codepoint)
    {
        if (FaceIndex(font, size, codepoint) is (var loaded, var index) && loaded.Advances[index]?.Advance(codepoint, size) is { } exact)
            return exact;
        var face = Face(font, size, codepoint);
        var glyph = GetGlyphInfo(face, codepoint);
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(face, codepoint).Width;
        return advance * size / Math.Max(1, face.BaseSize);
    }

    (LoadedFont Font, int Index)? FaceIndex(EngineFont? font, int size, int codepoint)
    {
        if (font is null || !_fonts.TryGetValue((font, size), out var loaded) || loaded.Faces.Length == 0)
            return null;
        for (int i = 0; i < loaded.Faces.Length; i++)
        {
            if (HasGlyph(loaded.Faces[i], codepoint))
                return (loaded, i);
        }
        return (loaded, 0);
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
