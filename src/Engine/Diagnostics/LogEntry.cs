namespace Engine.Diagnostics;

/// <param name="HostDiagnostic">A line of the host's own diagnostic vocabulary rather than of the engine or the app.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time, bool HostDiagnostic = false);
