using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Engine.IO;

namespace Engine;

/// <summary>Facts about the running application and the device, and the requests it makes of the system.</summary>
public static class Application
{
    const string EngineDataFolder = ".engine";
    const string DeviceIdentifierFile = "device-id";
    const int MaxDeviceIdentifierFileBytes = 4096;

    static ApplicationOptions s_options = new();
    static string? s_deviceIdentifier;
    static string? s_deviceModel;
    static int s_targetFrameRate = -1;

    /// <summary>Sets the application's facts; the composition root calls this once at start.</summary>
    public static void Configure(ApplicationOptions options)
    {
        s_options = options with
        {
            PackagedDataPath = Path.GetFullPath(options.PackagedDataPath),
            PersistentDataPath = Path.GetFullPath(options.PersistentDataPath),
        };
        s_deviceIdentifier = options.DeviceIdentifier;
        IsQuitRequested = false;
        PersistentSettings.Reopen();
    }

    public static string PackagedDataPath => s_options.PackagedDataPath;

    public static string PersistentDataPath => s_options.PersistentDataPath;

    /// <summary>
    /// The folder inside the data folder where the engine keeps its own files (settings, device
    /// identifier, log), apart from what the application stores there.
    /// </summary>
    public static string EngineDataPath => Path.Combine(PersistentDataPath, EngineDataFolder);

    public static string Version => s_options.Version;

    public static string Identifier => s_options.Identifier;

    public static SystemLanguage SystemLanguage => s_options.Language ?? SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>A stable identifier of this device: 32 lower-case hexadecimal digits kept in the data folder.</summary>
    public static string DeviceIdentifier => s_deviceIdentifier ??= LoadOrCreateDeviceIdentifier();

    /// <summary>The device's model as the system names it (its DMI product name on Linux), or "PC" when it names none.</summary>
    public static string DeviceModel => s_deviceModel ??= ReadDeviceModel();

    /// <summary>Frames per second the frame loop aims at; -1 leaves the frame loop at its default rate.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value > 0 ? value : -1;
    }

    public static bool IsQuitRequested { get; private set; }

    /// <summary>Raised once when the application is asked to quit; the frame loop ends after the current frame.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (IsQuitRequested)
            return;
        IsQuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an http or https address in the user's browser. Other schemes are refused with a warning;
    /// the address is handed to the launcher as one argument, without a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Warning($"OpenURL refused: only http and https addresses are opened, not '{url}'.");
            return false;
        }
        var start = new ProcessStartInfo(s_options.UrlLauncher) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"OpenURL failed for '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    static string ReadDeviceModel()
    {
        const string ProductName = "/sys/devices/virtual/dmi/id/product_name";
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(ProductName) && File.ReadAllText(ProductName).Trim() is { Length: > 0 } name)
                return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable name counts as none.
        }
        return "PC";
    }

    static string LoadOrCreateDeviceIdentifier()
    {
        string path = Path.Combine(EngineDataPath, DeviceIdentifierFile);
        try
        {
            if (File.Exists(path))
            {
                string stored = RegularFile.ReadAllText(path, MaxDeviceIdentifierFileBytes).Trim();
                if (stored.Length == 32 && stored.All(char.IsAsciiHexDigitLower))
                    return stored;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The device identifier file {path} is unreadable: {e.Message}");
        }
        string created = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.ASCII.GetBytes(created));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The device identifier cannot be kept in {path}: {e.Message}");
        }
        return created;
    }
}
