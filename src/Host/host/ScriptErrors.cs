using Engine.Diagnostics;

namespace Host;

/// <summary>
/// Where errors raised in the scripts' frame calls, callbacks and event handlers go. A development
/// build shows each distinct error once (<see cref="Shown"/>), counting its repeats; any build writes
/// a distinct error to the log at most once a minute, with the number of repeats in between.
/// </summary>
public static class ScriptErrors
{
    static readonly TimeSpan s_logInterval = TimeSpan.FromMinutes(1);
    static readonly Dictionary<string, ScriptErrorReport> s_reports = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (DateTimeOffset LoggedAt, int Since)> s_logged = new(StringComparer.Ordinal);

    /// <summary>Raised in a development build for each error not seen before in this run.</summary>
    public static event Action<ScriptErrorReport>? Shown;

    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static ScriptErrorText Text { get; set; } = new(() => [], _ => null);

    public static void Report(string message, string traceback)
    {
        string text = Text.Format(message, traceback);
        Log(text);
        if (!HostSettings.Current.Development)
            return;
        if (s_reports.TryGetValue(text, out var report))
        {
            report.Repeat();
            return;
        }
        report = new ScriptErrorReport(text);
        s_reports.Add(text, report);
        Shown?.Invoke(report);
    }

    /// <summary>Forgets the errors seen, for a new Lua environment.</summary>
    public static void Clear()
    {
        s_reports.Clear();
        s_logged.Clear();
    }

    static void Log(string text)
    {
        var now = Clock.GetUtcNow();
        if (s_logged.TryGetValue(text, out var logged) && now - logged.LoggedAt < s_logInterval)
        {
            s_logged[text] = logged with { Since = logged.Since + 1 };
            return;
        }
        EngineLog.Error(logged.Since > 0 ? $"{text}\n(raised {logged.Since} more times since it was last logged)" : text);
        s_logged[text] = (now, 0);
    }
}
