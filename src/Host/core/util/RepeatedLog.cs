using Engine.Diagnostics;

namespace Core.Util;

/// <summary>
/// Writes a failure once however often it repeats: the same failure again is counted instead of
/// written, and the count is written when a different one comes or <see cref="Flush"/> is called.
/// For the main thread.
/// </summary>
public sealed class RepeatedLog(LogLevel level)
{
    string? _key;
    string _line = "";
    int _repeats;

    /// <summary>Writes <paramref name="line"/> unless the last failure had the same <paramref name="key"/>.</summary>
    public void Write(string key, string line)
    {
        if (key == _key)
        {
            _repeats++;
            return;
        }
        Flush();
        _key = key;
        _line = line;
        EngineLog.Write(level, line);
    }

    /// <summary>Writes how often the last failure repeated, if it did, and forgets it.</summary>
    public void Flush()
    {
        if (_repeats > 0)
            EngineLog.Write(level, $"{_line} (and {_repeats} more times)");
        _key = null;
        _repeats = 0;
    }
}
