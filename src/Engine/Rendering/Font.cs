namespace Engine;

/// <summary>
/// A typeface: one or more TrueType or OpenType files tried in order for each character, so that a
/// later file supplies what an earlier one lacks. A window backend loads the glyphs that shown texts need.
/// </summary>
public sealed class Font
{
    Font(string name, string[] files)
    {
        Name = name;
        Files = files;
    }

    /// <summary>The font used by texts that name none; null leaves the backend's built-in font.</summary>
    public static Font? Default { get; set; }

    public string Name { get; }

    public IReadOnlyList<string> Files { get; }

    /// <exception cref="ArgumentException">No file is given, or one is missing or of a kind that does not load.</exception>
    public static Font FromFiles(string name, params string[] files)
    {
        if (files.Length == 0)
            throw new ArgumentException("A font needs at least one file.", nameof(files));
        foreach (var file in files)
        {
            var extension = Path.GetExtension(file).ToLowerInvariant();
            if (extension is not (".ttf" or ".otf"))
                throw new ArgumentException($"Font file '{file}' is not a .ttf or .otf file; collections (.ttc) must be split into single faces first.", nameof(files));
            if (!File.Exists(file))
                throw new ArgumentException($"Font file '{file}' does not exist.", nameof(files));
        }
        return new Font(name, [.. files.Select(Path.GetFullPath)]);
    }

    public override string ToString() => Name;
}
