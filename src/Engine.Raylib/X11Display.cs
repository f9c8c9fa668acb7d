using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Tells whether an X11 display can be opened and give a window; the window library crashes the process when it cannot.
/// Off Linux there is no X11 to probe: the system's own desktop gives the window, so both checks pass.
/// </summary>
public static partial class X11Display
{
    // Xlib is not thread-safe until XInitThreads, so probes from several threads take turns.
    static readonly Lock s_gate = new();

    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        lock (s_gate)
            return TryOpen();
    }

    /// <summary>
    /// Tells whether the display offers an OpenGL window: the window library crashes the process
    /// (rather than failing) on an X server without GLX or without a double-buffered RGBA configuration.
    /// </summary>
    /// <remarks>
    /// A display that offered OpenGL once is not probed again: after a window has been open in the
    /// process, the probe of a fresh connection finds no GLX even though the next window opens fine.
    /// </remarks>
    public static bool OffersOpenGL()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return false;
        lock (s_gate)
        {
            if (s_openGLDisplays.Contains(name))
                return true;
            if (!TryOpenGL())
                return false;
            s_openGLDisplays.Add(name);
            return true;
        }
    }

    static readonly HashSet<string> s_openGLDisplays = [];

    static bool TryOpenGL()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return false;
            try
            {
                if (!glXQueryExtension(display, out _, out _))
                    return false;
                var configs = glXChooseFBConfig(display, XDefaultScreen(display), s_windowConfig, out int count);
                if (configs != IntPtr.Zero)
                    XFree(configs);
                return count > 0;
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // GLX_X_RENDERABLE, GLX_DRAWABLE_TYPE = GLX_WINDOW_BIT, GLX_RENDER_TYPE = GLX_RGBA_BIT, GLX_DOUBLEBUFFER, end.
    static readonly int[] s_windowConfig = [0x8012, 1, 0x8010, 1, 0x8011, 1, 5, 1, 0];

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

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);
}
