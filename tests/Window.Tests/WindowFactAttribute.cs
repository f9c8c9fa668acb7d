using Engine.Raylib;

namespace Window.Tests;

/// <summary>A test that needs an X11 display; skipped with a reason when none can be opened (test.sh runs them under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!X11Display.CanOpen())
            Skip = "No X11 display can be opened; run under xvfb-run (./test.sh does) to include the window tests.";
    }
}
