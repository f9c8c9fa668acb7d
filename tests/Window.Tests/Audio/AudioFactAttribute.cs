using System.Diagnostics;
using Engine.Raylib;

namespace Window.Tests.Audio;

/// <summary>A test that plays through the sound server and records its null sink; skipped with a reason when there is none (test.sh starts one).</summary>
public sealed class AudioFactAttribute : FactAttribute
{
    static readonly Lazy<string?> s_missing = new(Missing);

    public AudioFactAttribute()
    {
        if (s_missing.Value is { } reason)
            Skip = reason;
    }

    static string? Pactl(string arguments)
    {
        using var pactl = Process.Start(new ProcessStartInfo("pactl", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string text = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0 ? text : null;
    }

    static string? Missing()
    {
        if (!X11Display.CanOpen())
            return "No X11 display can be opened; run under xvfb-run (./test.sh does).";
        try
        {
            if (Pactl("info") is not { } info || !info.Contains("auto_null"))
                return "No sound server with a null sink is running (./test.sh starts one as root).";
            // The monitor of a sink woken from suspension records only part of what it plays.
            return Pactl("list short modules") is { } modules && modules.Contains("module-suspend-on-idle")
                ? "The sound server suspends idle sinks (./test.sh starts one that does not)."
                : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "pactl is not installed (./test.sh installs pulseaudio-utils as root).";
        }
    }
}
