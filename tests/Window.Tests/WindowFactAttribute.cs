using Engine.Raylib;

namespace Window.Tests;

/// <summary>A test that needs an X11 display; skipped with a reason when none can be opened (test.sh runs them under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    static readonly Lazy<bool> s_displayAvailable = new(X11Display.CanOpen);

    /// <summary>Why a window test is skipped, or null when a display can be opened.</summary>
    internal static string? NoDisplay => s_displayAvailable.Value ? null : "No X11 display can be opened; run under xvfb-run (./test.sh does) to include the window tests.";

    public WindowFactAttribute() => Skip = NoDisplay;

    /// <summary>The test drives the mouse with xdotool; skipped when it is not installed.</summary>
    public bool NeedsInputDriver
    {
        get => false;
        set
        {
            if (value && Skip is null && !OnPath("xdotool"))
                Skip = "xdotool is not installed (./test.sh installs it as root).";
        }
    }

    /// <summary>The test draws with the packaged fonts; skipped when tools/fonts/install.sh has not put them in the build.</summary>
    public bool NeedsPackagedFonts
    {
        get => false;
        set
        {
            if (value && Skip is null && !File.Exists(Path.Combine(Repository.PackagedFonts, "fonts.json")))
                Skip = $"no packaged fonts in {Repository.PackagedFonts} (./test.sh runs tools/fonts/install.sh).";
        }
    }

    /// <summary>The test runs a Windows program under Wine; skipped when Debian's wine64 is not installed.</summary>
    public bool NeedsWine
    {
        get => false;
        set
        {
            if (value && Skip is null && !File.Exists(WineLoader))
                Skip = "Wine is not installed (./test.sh installs wine64 as root).";
        }
    }

    /// <summary>Where Debian's wine64 package puts the loader (not on the PATH).</summary>
    public const string WineLoader = "/usr/lib/wine/wine64";

    /// <summary>The Wine server of the same package, which can wait for a prefix to go idle.</summary>
    public const string WineServer = "/usr/lib/wine/wineserver";

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A table of cases that needs an X11 display; skipped as a <see cref="WindowFactAttribute"/> test is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.NoDisplay;
}
