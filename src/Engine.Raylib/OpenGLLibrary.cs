using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The system's OpenGL library, which this assembly's plain GL calls name by its Linux file
/// (<see cref="Name"/>): on Windows they bind to opengl32, on macOS to the OpenGL framework.
/// </summary>
static class OpenGLLibrary
{
    public const string Name = "libGL.so.1";

    /// <summary>Whether the library exports functions newer than OpenGL 1.1; Windows' does not.</summary>
    public static bool ExportsModernFunctions => !OperatingSystem.IsWindows();

    static readonly string? s_systemName =
        OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : null;

    static int s_registered;

    /// <summary>Points the GL calls at this system's library; call before the first of them.</summary>
    public static void Register()
    {
        if (s_systemName is null || Interlocked.Exchange(ref s_registered, 1) == 1)
            return;
        NativeLibrary.SetDllImportResolver(typeof(OpenGLLibrary).Assembly, Resolve);
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        name == Name ? NativeLibrary.Load(s_systemName!) : IntPtr.Zero;
}
