using System.Text;
using System.Text.RegularExpressions;

namespace Host;

/// <summary>
/// Turns a Lua error's message and traceback into the text a script author reads: every module file
/// named by its full path (Lua cuts long names to "...tail"), in a development build the source file
/// under the content folder instead of the signed copy, and without the frames of the host's loader.
/// </summary>
public sealed partial class ScriptErrorText(Func<IEnumerable<string>> loadedFiles, Func<string, string?> sourceOf)
{
    // A chunk location as Lua writes it: "path:line", the path maybe cut to "...tail".
    [GeneratedRegex(@"(?<path>(?:\.\.\.)?[^\s:'""<>]+\.lua?):(?<line>\d+)")]
    private static partial Regex Location();

    // Traceback lines of the host's own chunks and of require itself.
    [GeneratedRegex(@"^\s*(\[C\]: in (function 'require'|\?)|(enterGame|preProgressCfg|bootstrap|chunk):\d+:|\(\.\.\.tail calls\.\.\.\))")]
    private static partial Regex LoaderFrame();

    public string Format(string message, string traceback)
    {
        var text = new StringBuilder(Locate(message));
        foreach (string line in traceback.Split('\n'))
        {
            if (line.Length == 0 || LoaderFrame().IsMatch(line))
                continue;
            text.Append('\n').Append(Locate(line));
        }
        return text.ToString();
    }

    string Locate(string line) => Location().Replace(line, match =>
    {
        string path = match.Groups["path"].Value;
        if (path.StartsWith("...", StringComparison.Ordinal))
            path = Complete(path[3..]) ?? path;
        return (sourceOf(path) ?? path) + ":" + match.Groups["line"].Value;
    });

    string? Complete(string tail)
    {
        string? found = null;
        foreach (string file in loadedFiles())
        {
            if (!file.EndsWith(tail, StringComparison.Ordinal))
                continue;
            if (found is not null && found != file)
                return null;
            found = file;
        }
        return found;
    }
}
