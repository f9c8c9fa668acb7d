/*
 * Gets the driver's own error text for a pair of shader sources. Check hands each source to
 * Compile, which returns either a live shader and no log, or 0 and the log; only when both are
 * live does it link them in a throwaway program to look for link errors. Nothing is drawn and no
 * GL object is handed to the caller. The calls act on the OpenGL context current on the calling
 * thread, so one must exist first.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Compiles and links a GLSL program with plain OpenGL calls to get the compiler's log, which the
/// window library only prints. The program is deleted afterwards. Needs the library to export OpenGL 2.0
/// (<see cref="OpenGLLibrary.ExportsModernFunctions"/>).
/// </summary>
static partial class GlShaderLog
{
    const uint VertexShader = 0x8B31;
    const uint FragmentShader = 0x8B30;
    const uint CompileStatus = 0x8B81;
    const uint LinkStatus = 0x8B82;

    /// <summary>Null when both stages compile and link, else the log of what failed.</summary>
    public static string? Check(string vertexSource, string fragmentSource)
    {
        // Both stages are compiled before either result is tested, so one call can report errors
        // from the two together.
        uint vertex = Compile(VertexShader, vertexSource, out var vertexLog);
        uint fragment = Compile(FragmentShader, fragmentSource, out var fragmentLog);
        try
        {
            if (vertex == 0 || fragment == 0)
                return (vertexLog is null ? "" : "vertex stage:\n" + vertexLog) + (fragmentLog is null ? "" : "fragment stage:\n" + fragmentLog);
            uint program = glCreateProgram();
            glAttachShader(program, vertex);
            glAttachShader(program, fragment);
            glLinkProgram(program);
            glGetProgramiv(program, LinkStatus, out int linked);
            // The log has to be read here, as deleting the program on the next line discards it.
            string? log = linked == 0 ? "link:\n" + ProgramLog(program) : null;
            glDeleteProgram(program);
            return log;
        }
        finally
        {
            // A stage that failed is 0 because Compile has already deleted it. On the linking path
            // the program is gone by now, so no attachment keeps the shaders alive.
            if (vertex != 0)
                glDeleteShader(vertex);
            if (fragment != 0)
                glDeleteShader(fragment);
        }
    }

    static unsafe uint Compile(uint stage, string source, out string? log)
    {
        uint shader = glCreateShader(stage);
        byte[] bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* text = bytes)
        {
            // A fixed pointer's address cannot be taken, so it is copied to a local that serves as
            // a one-element array of strings.
            byte* texts = text;
            // Counted in UTF-8 bytes, not characters: "é" is one character but two bytes. With the
            // length given, the text needs no terminating zero. OpenGL copies the source during
            // the call, so the pin can end right after it.
            int length = bytes.Length;
            glShaderSource(shader, 1, &texts, &length);
        }
        glCompileShader(shader);
        glGetShaderiv(shader, CompileStatus, out int ok);
        if (ok != 0)
        {
            log = null;
            return shader;
        }
        log = ShaderLog(shader);
        glDeleteShader(shader);
        return 0;
    }

    static unsafe string ShaderLog(uint shader)
    {
        var buffer = new byte[8192];
        fixed (byte* b = buffer)
        {
            // The driver cuts the log to fit the buffer, terminating zero included, so at most
            // 8191 bytes of text arrive; length leaves out the zero.
            glGetShaderInfoLog(shader, buffer.Length, out int length, b);
            return Encoding.UTF8.GetString(buffer, 0, length);
        }
    }

    static unsafe string ProgramLog(uint program)
    {
        var buffer = new byte[8192];
        fixed (byte* b = buffer)
        {
            glGetProgramInfoLog(program, buffer.Length, out int length, b);
            return Encoding.UTF8.GetString(buffer, 0, length);
        }
    }

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial uint glCreateShader(uint type);

    [LibraryImport(OpenGLLibrary.Name)]
    private static unsafe partial void glShaderSource(uint shader, int count, byte** sources, int* lengths);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glCompileShader(uint shader);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glGetShaderiv(uint shader, uint name, out int value);

    [LibraryImport(OpenGLLibrary.Name)]
    private static unsafe partial void glGetShaderInfoLog(uint shader, int size, out int length, byte* log);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glDeleteShader(uint shader);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial uint glCreateProgram();

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glAttachShader(uint program, uint shader);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glLinkProgram(uint program);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glGetProgramiv(uint program, uint name, out int value);

    [LibraryImport(OpenGLLibrary.Name)]
    private static unsafe partial void glGetProgramInfoLog(uint program, int size, out int length, byte* log);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glDeleteProgram(uint program);
}
