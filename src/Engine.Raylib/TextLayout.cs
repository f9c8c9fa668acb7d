namespace Engine.Raylib;

/// <summary>
/// A text broken into lines and measured: each character's codepoint, the face that draws it and how
/// far it moves the pen, with each line's width. Valid while the font cache keeps the faces it was made with.
/// </summary>
sealed class TextLayout(int generation, TextLayout.Line[] lines, int[] codepoints, int[] faces, float[] advances)
{
    /// <summary>A line: its characters' range in the layout and its width.</summary>
    public readonly record struct Line(int Start, int Count, float Width);

    public int Generation { get; } = generation;

    public Line[] Lines { get; } = lines;

    public int[] Codepoints { get; } = codepoints;

    /// <summary>The index of each character's face in its font; -1 for the built-in font.</summary>
    public int[] Faces { get; } = faces;

    public float[] Advances { get; } = advances;
}
