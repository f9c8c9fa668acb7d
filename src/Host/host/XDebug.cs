using Engine.Diagnostics;

namespace Host;

/// <summary>The host's logger: informational lines only while <see cref="AppConst.isCanLog"/> is set.</summary>
public static class XDebug
{
    public static void Log(string format)
    {
        if (AppConst.isCanLog)
            EngineLog.Write(LogLevel.Info, format, hostDiagnostic: true);
    }

    public static void LogWarning(string format) => EngineLog.Write(LogLevel.Warning, format, hostDiagnostic: true);

    public static void LogError(string format) => EngineLog.Write(LogLevel.Error, format, hostDiagnostic: true);
}
