namespace Engine.Raylib;

/// <summary>
/// Whether the machine looks as if it has a sound output: a sound server's socket or a sound card. Opening
/// the device without one works but floods the error stream with the sound library's complaints.
/// Only Linux is probed: Windows and macOS always offer their default output.
/// </summary>
static class AudioDevice
{
    public static bool Present()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string[] sockets = [Path.Combine(runtime ?? "/run/user/0", "pulse", "native"), "/run/pulse/native", "/var/run/pulse/native"];
        if (sockets.Any(File.Exists) || UserRuntimeSockets().Any(File.Exists))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Where a sound server started without a runtime directory (as root, for example) links its socket.</summary>
    static IEnumerable<string> UserRuntimeSockets()
    {
        var config = Path.Combine(Environment.GetEnvironmentVariable("HOME") ?? "", ".config", "pulse");
        try
        {
            return Directory.Exists(config) ? Directory.EnumerateDirectories(config, "*-runtime").Select(d => Path.Combine(d, "native")).ToList() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
