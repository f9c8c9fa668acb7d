using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The one OpenGL call the window library does not offer: clearing depth alone.</summary>
static partial class GlClear
{
    const uint DepthBufferBit = 0x00000100;

    public static void Depth() => glClear(DepthBufferBit);

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
