/*
 * Runs the gallery scene as a separate process for 30 and then 140 frames and checks each final
 * screenshot by counting pixels in known colours. Rows and cards must fill much of their viewports
 * and leave no pixel just outside, which is how a broken clip would show. The later picture also
 * serves the checks of the text and the hole mask.
 */
using static Window.Tests.Pixels;

namespace Window.Tests;

public sealed class UiGalleryTests
{
    // The recycling list's viewport in the 960 × 540 gallery, from the image's top-left corner.
    const int ViewLeft = 256, ViewTop = 53, ViewWidth = 178, ViewBottom = 233;

    static readonly (byte, byte, byte)[] RowColours = [(242, 140, 38), (217, 115, 26)];

    static bool IsRow((byte R, byte G, byte B) pixel) => RowColours.Any(c => Near(pixel, c));

    // The snapping list's cards, which a stencil mask clips to its viewport (22 to 222 across).
    static readonly (byte, byte, byte)[] CardColours = [(230, 89, 89), (242, 166, 51), (89, 191, 102), (77, 153, 230), (153, 102, 217), (230, 115, 179)];

    [WindowFact]
    public void TheGalleryShowsItsComponentsAndTheMaskedListDrawsNothingOutsideItsViewport()
    {
        using var temp = new TempFolder();
        foreach (int frames in new[] { 30, 140 })
        {
            var shot = temp.File($"gallery-{frames}.png");
            var run = AppProcess.Run(["--frames", frames.ToString(), "--scene", "ui-gallery", "--screenshot", shot, "--data", temp.File("data")]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
            var image = Load(shot);
            Assert.Equal((960, 540), (image.Width, image.Height));

            int inside = 0, outside = 0;
            for (int x = ViewLeft; x < ViewLeft + ViewWidth; x++)
            {
                for (int y = ViewTop; y < ViewBottom; y++)
                    inside += IsRow(At(image, x, y)) ? 1 : 0;
                // Checks twelve lines on each side: 41 to 52 above the viewport and 233 to 244
                // below it, whose own lines are 53 to 232.
                for (int d = 1; d <= 12; d++)
                    outside += (IsRow(At(image, x, ViewTop - d)) ? 1 : 0) + (IsRow(At(image, x, ViewBottom - 1 + d)) ? 1 : 0);
            }
            // The threshold is 17800 of the viewport's 178 * 180 = 32040 pixels, a little over
            // half.
            Assert.True(inside > ViewWidth * 100, $"after {frames} frames the rows cover {inside} pixels of the viewport");
            Assert.Equal(0, outside);

            int cardsInside = 0, cardsOutside = 0;
            for (int y = 100; y < 190; y++)
            {
                // The ranges stay two pixels clear of the viewport's edges at 22 and 222, so
                // blended edge pixels count neither as inside nor as outside.
                for (int x = 24; x < 220; x++)
                    cardsInside += CardColours.Any(c => Near(At(image, x, y), c)) ? 1 : 0;
                for (int x = 224; x < 237; x++)
                    cardsOutside += CardColours.Any(c => Near(At(image, x, y), c)) ? 1 : 0;
            }
            Assert.True(cardsInside > 5000, $"after {frames} frames the cards cover {cardsInside} pixels of their viewport");
            Assert.Equal(0, cardsOutside);
        }

        var last = Load(temp.File("gallery-140.png"));
        Assert.True(CountBright(last, 730, 305, 210, 100) > 100, "the Arabic and Persian labels show text pixels");
        Assert.True(Near(At(last, 545, 162), (89, 204, 102)), $"the button in the hole mask's hole shows undimmed, got {At(last, 545, 162)}");
        Assert.True(At(last, 495, 120).R < 40, $"the hole mask dims the rest of its panel, got {At(last, 495, 120)}");
    }
}
