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
    const string Cut = "...";

    // The shortest tail of a cut name that is taken to name a file.
    const int ShortestTail = 12;

    // Traceback lines of the host's own chunks and of require itself.
    [GeneratedRegex(@"^\s*(\[C\]: in (function 'require'|\?)|(enterGame|preProgressCfg|bootstrap|chunk):\d+:|\(\.\.\.tail calls\.\.\.\))")]
    private static partial Regex LoaderFrame();

    public string Format(string message, string traceback)
    {
        string[] files = [.. loadedFiles().OrderByDescending(f => f.Length)];
        var text = new StringBuilder(Locate(message, files));
        foreach (string line in traceback.Split('\n'))
        {
            if (line.Length == 0 || LoaderFrame().IsMatch(line))
                continue;
            text.Append('\n').Append(Locate(line, files));
        }
        return text.ToString();
    }

    string Locate(string line, string[] files)
    {
        var located = new StringBuilder(line.Length);
        int at = 0;
        while (at < line.Length)
        {
            if (Match(line, at, files) is var (file, length) && length > 0)
            {
                located.Append(sourceOf(file) ?? file);
                at += length;
            }
            else
            {
                located.Append(line[at++]);
            }
        }
        return located.ToString();
    }

    /// <summary>The loaded file named at <paramref name="at"/>, whole or cut to "...tail", and the length of its name there.</summary>
    static (string File, int Length)? Match(string line, int at, string[] files)
    {
        foreach (string file in files)
        {
            if (string.CompareOrdinal(line, at, file, 0, file.Length) == 0)
                return (file, file.Length);
        }
        if (string.CompareOrdinal(line, at, Cut, 0, Cut.Length) != 0)
            return null;
        (string File, int Length)? best = null;
        int start = at + Cut.Length;
        foreach (string file in files)
        {
            int tail = Math.Min(file.Length - 1, line.Length - start);
            for (; tail >= ShortestTail; tail--)
            {
                if (string.CompareOrdinal(line, start, file, file.Length - tail, tail) == 0 && EndsName(line, start + tail))
                    break;
            }
            if (tail >= ShortestTail && tail + Cut.Length > (best?.Length ?? 0))
                best = (file, tail + Cut.Length);
        }
        return best;
    }

    // Lua writes a chunk name followed by ":line" or ">".
    static bool EndsName(string line, int end) => end == line.Length || line[end] is ':' or '>' or '\'' or ' ';
}
