/*
 * Draws one line of text twice in a single window, small above and large below, and compares the
 * two widths measured in the screenshot. Label places the text counting from the bottom edge,
 * while InkWidth reads rows counting from the top, so positions and row ranges must change
 * together.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Window.Tests.Rendering;

public sealed class TextWindowTests
{
    const int Small = 10, Large = 40;

    /// <summary>Spaces and digits, the advances that whole-pixel rounding narrows most in this font.</summary>
    const string Line = "0 1 2 3 4 5 6 7 8 9 0";

    /// <summary>
    /// Perfect scaling gives 0 in the final check: 100 pixels at size 10 and 400 at size 40 make
    /// 100 * 40 / 10 / 400 - 1. A small line of 95 pixels would give 0.05 and fail.
    /// </summary>
    [WindowFact(NeedsPackagedFonts = true)]
    public void ALineInThePackagedFontKeepsItsProportionsAtASmallSize()
    {
        World.Reset();
        Screen.UpdateSize(400, 160);
        var font = Font.FromFiles("Noto Sans", Path.Combine(Repository.PackagedFonts, "NotoSans-Regular.ttf"));
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        // The small box spans 120 to 140 from the bottom, rows 20 to 40 of the picture; the large
        // one spans rows 80 to 160.
        Label(canvas.Transform, font, Small, 120);
        Label(canvas.Transform, font, Large, 0);

        var image = Pixels.Load(WindowScene.Screenshot("text-proportions", width: 400, height: 160));

        float small = InkWidth(image, 0, 40), large = InkWidth(image, 80, 160);
        Assert.True(Math.Abs(small * Large / Small / large - 1) < 0.04f, $"{Line} is {small} pixels wide at {Small} and {large} at {Large}");
    }

    static void Label(Transform parent, Font font, int size, float bottom)
    {
        var rect = GameObject.Create<RectTransform>("label " + size);
        rect.Transform.SetParent(parent, worldPositionStays: false);
        var transform = (RectTransform)rect.Transform;
        transform.AnchorMin = transform.AnchorMax = transform.Pivot = Vector2.Zero;
        transform.SizeDelta = new Vector2(400, 2 * size);
        transform.AnchoredPosition = new Vector2(0, bottom);
        var text = rect.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.WrapLines = false;
        text.Value = Line;
    }

    /// <summary>From the first to the last column of rows <paramref name="top"/> to <paramref name="bottom"/> that holds a lit pixel.</summary>
    static int InkWidth(StbImageSharp.ImageResult image, int top, int bottom)
    {
        // These start values leave last below first when no pixel is lit, which the assertion
        // after the loops catches.
        int first = image.Width, last = -1;
        for (int y = top; y < bottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (Pixels.At(image, x, y).R > 100)
                {
                    first = Math.Min(first, x);
                    last = Math.Max(last, x);
                }
            }
        }
        Assert.True(last >= first, $"rows {top} to {bottom} hold no text");
        return last - first + 1;
    }
}
