using Engine.Diagnostics;

namespace Host;

/// <summary>The host's logger: informational lines only while <see cref="AppConst.isCanLog"/> is set.</summary>
public static class XDebug
{
    public static void Log(string format)
    {
        if (AppConst.isCanLog)
            EngineLog.Info(format);
    }

    public static void LogWarning(string format) => EngineLog.Warning(format);

    public static void LogError(string format) => EngineLog.Error(format);
}
