namespace Engine.Diagnostics;

static class LogLineFormat
{
    public static string Format(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => $"[warn] {entry.Message}",
        LogLevel.Error => $"[error] {entry.Message}",
        _ => entry.Message,
    };
}
