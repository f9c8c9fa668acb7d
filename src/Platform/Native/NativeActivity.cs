using System.Globalization;
using Engine.Diagnostics;
using Platform.Analytics;

namespace Platform.Native;

/// <summary>
/// The desktop stand-in of the application's native activity: it answers with facts of this machine
/// (locale, build number, installed applications, privileges).
/// </summary>
public static class NativeActivity
{
    /// <summary>The build's version code; the composition root may set it.</summary>
    public static string BundleVersionCode { get; set; } = "1";

    /// <summary>Where installed applications are looked for; tests point it at their own folders.</summary>
    public static InstalledApplications Applications { get; set; } = InstalledApplications.FromEnvironment();

    /// <summary>Raised when the activity is asked to restart the application.</summary>
    public static event Action? RestartRequested;

    /// <summary>"u3d_getinfo": the device's region information, as a locale name such as "en_US".</summary>
    public static string GetInfo()
    {
        foreach (var variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal))
                continue;
            int end = value.IndexOfAny(['.', '@']);
            return end < 0 ? value : value[..end];
        }
        var name = CultureInfo.CurrentCulture.Name;
        return name.Length == 0 ? "en_US" : name.Replace('-', '_');
    }

    /// <summary>"u3d_get_bundleversioncode": the build's version code as text.</summary>
    public static string GetBundleVersionCode() => BundleVersionCode;

    /// <summary>"isInstallApp": whether an application that handles <paramref name="url"/> is installed.</summary>
    public static bool IsInstallApp(string? url) => Applications.CanOpen(url);

    /// <summary>"isRootSystem": whether the host runs with the system's full privileges.</summary>
    public static bool IsRootSystem() => Environment.IsPrivilegedProcess;

    /// <summary>The analytics event methods ("u3d_call_android_td_event_…"): the event goes to the analytics event log.</summary>
    public static void ReportEvent(string method, string? value) =>
        AnalyticsEventLog.Shared.Write("activity", method, new Dictionary<string, string?> { ["value"] = value });

    /// <summary>"restartApp": asks for the application to start again.</summary>
    public static void RestartApp()
    {
        EngineLog.Info("[NativeActivity restartApp]");
        RestartRequested?.Invoke();
    }
}
