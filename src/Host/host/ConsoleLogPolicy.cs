using Engine.Diagnostics;

namespace Host;

/// <summary>
/// What a player or operator sees on the console: every error, and the warnings of the engine and the
/// app, which name something they can act on, and what scripts print, which is the game's standard
/// output; a development build adds the engine's and the app's informational lines. The host's own
/// diagnostics below errors (retries, heartbeats, progress) are only in the log file.
/// </summary>
public static class ConsoleLogPolicy
{
    public static bool Shows(LogEntry entry, bool development) => entry.Level switch
    {
        LogLevel.Error => true,
        LogLevel.Warning => !entry.HostDiagnostic,
        _ => entry.ScriptOutput || development && !entry.HostDiagnostic,
    };
}
