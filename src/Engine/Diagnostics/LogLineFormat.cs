using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

static class LogLineFormat
{
    /// <summary>Appends the entry's level tag and message.</summary>
    public static void Append(StringBuilder line, LogEntry entry) => line.Append(entry.Level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "",
    }).Append(entry.Message);

    /// <summary>Appends the entry's time, then its level tag and message.</summary>
    public static void AppendTimed(StringBuilder line, LogEntry entry)
    {
        line.Append(CultureInfo.InvariantCulture, $"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} ");
        Append(line, entry);
    }
}
