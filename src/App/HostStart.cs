using Engine;
using Engine.Diagnostics;
using Host;

namespace App;

/// <summary>Sets up what the host runs on: the application facts, the engine log file and the build's settings.</summary>
static class HostStart
{
    public static void Configure(AppOptions options)
    {
        Application.Configure(new ApplicationOptions
        {
            PackagedDataPath = options.PackagedPath,
            PersistentDataPath = options.DataPath,
            Version = BootScene.VersionNumber,
        });
        EngineLog.AddSink(new FileLogSink(Path.Combine(Application.EngineDataPath, "engine.log")));

        string settings = Path.Combine(options.PackagedPath, HostSettings.FileName);
        try
        {
            HostSettings.Current = HostSettings.Load(settings);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error(e.Message + " Build the content first (./play.sh does).");
        }
        bool development = HostSettings.Current.Development;
        ConsoleLogSink.Shows = entry => ConsoleLogPolicy.Shows(entry, development);
        if (development)
            ScriptErrorPanel.Attach();
        // The activity's own restart is the host's restart on the desktop.
        Platform.Native.NativeActivity.RestartRequested += static () => CsMain.Instance.restartGame("");
    }
}
