using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>Tells whether an X11 display can be opened; the window library crashes the process when it cannot.</summary>
public static partial class X11Display
{
    // Xlib is not thread-safe until XInitThreads, so probes from several threads take turns.
    static readonly Lock s_gate = new();

    public static bool CanOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        lock (s_gate)
            return TryOpen();
    }

    static bool TryOpen()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
