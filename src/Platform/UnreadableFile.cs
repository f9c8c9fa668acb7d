using Engine.Diagnostics;

namespace Platform;

/// <summary>Moves a stored file that could not be read aside as ".unreadable", so that the next save does not replace it.</summary>
static class UnreadableFile
{
    /// <summary>Logs <paramref name="problem"/> as an error of <paramref name="source"/> and keeps <paramref name="file"/> aside.</summary>
    public static void KeepAside(string source, string file, string problem)
    {
        string kept = file + ".unreadable";
        EngineLog.Error($"[{source}] {problem}; kept as {kept}");
        try
        {
            File.Move(file, kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[{source}] MoveException: {e.Message}");
        }
    }
}
