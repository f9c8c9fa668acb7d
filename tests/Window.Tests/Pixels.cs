using StbImageSharp;

namespace Window.Tests;

/// <summary>Checks on the pixels of a saved screenshot, with points from its top-left corner.</summary>
static class Pixels
{
    public static ImageResult Load(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public static (byte R, byte G, byte B) At(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static bool Near((byte R, byte G, byte B) actual, (byte R, byte G, byte B) expected) =>
        Math.Abs(actual.R - expected.R) <= 8 && Math.Abs(actual.G - expected.G) <= 8 && Math.Abs(actual.B - expected.B) <= 8;

    /// <summary>Near-white pixels in a rectangle; the part of it outside the image counts none.</summary>
    public static int CountBright(ImageResult image, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < Math.Min(y0 + height, image.Height); y++)
        {
            for (int x = x0; x < Math.Min(x0 + width, image.Width); x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200)
                    count++;
            }
        }
        return count;
    }
}
