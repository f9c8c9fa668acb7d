using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The stencil-buffer calls the window library does not offer, for the user interface's masks.</summary>
static partial class GlStencil
{
    const uint StencilTest = 0x0B90;
    const uint StencilBufferBit = 0x00000400;
    const uint Equal = 0x0202;
    const uint Keep = 0x1E00;
    const uint Increment = 0x1E02;
    const uint Decrement = 0x1E03;

    public static void Clear()
    {
        glClearStencil(0);
        glClear(StencilBufferBit);
    }

    /// <summary>Draw only where exactly <paramref name="level"/> masks overlap; 0 turns the test off.</summary>
    public static void TestLevel(int level)
    {
        if (level <= 0)
        {
            glDisable(StencilTest);
            return;
        }
        glEnable(StencilTest);
        glStencilFunc(Equal, level, 0xFF);
        glStencilOp(Keep, Keep, Keep);
    }

    /// <summary>Until <see cref="EndWrite"/>: draw no colour; raise (or lower) the level by one where it is <paramref name="from"/>.</summary>
    public static void BeginWrite(int from, bool raise)
    {
        glEnable(StencilTest);
        glStencilFunc(Equal, from, 0xFF);
        glStencilOp(Keep, Keep, raise ? Increment : Decrement);
        glColorMask(false, false, false, false);
    }

    public static void EndWrite() => glColorMask(true, true, true, true);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glClear(uint mask);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glClearStencil(int s);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glEnable(uint cap);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glDisable(uint cap);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glStencilFunc(uint func, int reference, uint mask);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glStencilOp(uint fail, uint depthFail, uint pass);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glColorMask([MarshalAs(UnmanagedType.U1)] bool r, [MarshalAs(UnmanagedType.U1)] bool g, [MarshalAs(UnmanagedType.U1)] bool b, [MarshalAs(UnmanagedType.U1)] bool a);
}
