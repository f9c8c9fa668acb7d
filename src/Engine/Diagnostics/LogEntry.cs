namespace Engine.Diagnostics;

/// <param name="HostDiagnostic">A line of the host's own diagnostic vocabulary rather than of the engine or the app.</param>
/// <param name="ScriptOutput">A line a script printed, which is the game's standard output.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time, bool HostDiagnostic = false, bool ScriptOutput = false);
