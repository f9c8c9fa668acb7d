/*
 * Converts an engine colour to Raylib's through its four byte channels.
 */
namespace Engine.Raylib;

static class RaylibColors
{
    public static Raylib_cs.Color From(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
