using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The one OpenGL call the window library does not offer: clearing depth alone.</summary>
static partial class GlClear
{
    const uint DepthBufferBit = 0x00000100;

    public static void Depth() => glClear(DepthBufferBit);

    [LibraryImport(OpenGLLibrary.Name)]
    private static partial void glClear(uint mask);
}
