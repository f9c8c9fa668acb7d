using System.Globalization;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineFont = Engine.Font;
using RaylibFont = Raylib_cs.Font;

namespace Engine.Raylib;

/// <summary>
/// Fonts loaded at the sizes texts use, each with the characters shown so far. A font of several files
/// draws each character with the first file that has it. A later file is drawn at the first one's em
/// size and on its baseline: faces with tall line metrics would otherwise come out much smaller.
/// </summary>
sealed class FontCache : IDisposable
{
    sealed class LoadedFont(RaylibFont[] faces, GlyphAdvances?[] advances, FacePlacement[] placements, HashSet<int> codepoints)
    {
        public RaylibFont[] Faces { get; } = faces;
        public GlyphAdvances?[] Advances { get; } = advances;
        public FacePlacement[] Placements { get; } = placements;
        public HashSet<int> Codepoints { get; } = codepoints;
    }

    /// <summary>The pixel size a face is drawn at, and how far below the text's top its glyphs start.</summary>
    public readonly record struct FacePlacement(int Size, float Drop);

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
        var data = font.Files.Select(File.ReadAllBytes).ToArray();
        for (int i = 0; i < data.Length; i++)
        {
            if (!_advances.ContainsKey(font.Files[i]))
                _advances[font.Files[i]] = GlyphAdvances.Read(data[i]);
        }
        var metrics = font.Files.Select(file => _advances[file]).ToArray();
        var placements = metrics.Select(m => Placement(metrics[0], m, size)).ToArray();
        var faces = data.Select((bytes, i) =>
        {
            var face = LoadFace(bytes, placements[i].Size, codepoints);
            SetTextureFilter(face.Texture, TextureFilter.Bilinear);
            return face;
        }).ToArray();
        _fonts[(font, size)] = new LoadedFont(faces, metrics, placements, needed);
    }

    static FacePlacement Placement(GlyphAdvances? first, GlyphAdvances? face, int size)
    {
        if (first is null || face is null)
            return new FacePlacement(size, 0);
        int faceSize = Math.Max(1, (int)MathF.Round(size * face.LinePerEm / first.LinePerEm));
        return new FacePlacement(faceSize, first.Ascent * size - face.Ascent * faceSize);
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

    /// <summary>How the face at <paramref name="index"/> of <see cref="FaceOf"/> is drawn for a text of pixel size <paramref name="size"/>.</summary>
    public FacePlacement PlacementAt(EngineFont? font, int size, int index) => index < 0 ? new FacePlacement(size, 0) : _fonts[(font!, size)].Placements[index];

    /// <summary>How far <paramref name="codepoint"/> moves the pen, in pixels; from the font file, where raylib's whole pixels are too coarse, when it can be read.</summary>
    public float Advance(EngineFont? font, int size, int codepoint)
    {
        int faceSize = size;
        if (FaceIndex(font, size, codepoint) is (var loaded, var index))
        {
            faceSize = loaded.Placements[index].Size;
            if (loaded.Advances[index]?.Advance(codepoint, faceSize) is { } exact)
                return exact;
        }
        var face = Face(font, size, codepoint);
        var glyph = GetGlyphInfo(face, codepoint);
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(face, codepoint).Width;
        return advance * faceSize / Math.Max(1, face.BaseSize);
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
