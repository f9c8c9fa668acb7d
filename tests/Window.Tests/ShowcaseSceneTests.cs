/*
 * Opens one engine scene per test in the real app, chosen with --scene, and compares pixels or
 * pixel counts of its screenshot with expected colours and places. Still scenes go through Shot,
 * which runs the app for a set number of frames and loads the picture after it has exited. Moving
 * scenes go through Watch, which leaves the app running while the test waits for the moments it
 * needs, and then through Stop, which checks the exit code. The remaining checks read the pictures
 * kept from those waits.
 */
using StbImageSharp;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The engine areas' showcase scenes in the real app's window, each checked on its picture.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    // The scenes' colours and places, in pixels of the 960 × 540 window from its top-left corner.
    static readonly (byte, byte, byte) Sky = (0x87, 0xCE, 0xEB), MapBackground = (0x14, 0x1E, 0x3C), Grass = (0x5C, 0xA0, 0x48);
    static readonly (byte, byte, byte) Reached = (0x50, 0xD0, 0x60), Meter = (0x40, 0xE0, 0x70);
    static readonly (byte, byte, byte) Piece = (0xF0, 0x8C, 0x28), TapDot = (0xFF, 0xE0, 0x30);
    /// <summary>
    /// The rows' centres are 56 pixels apart: the seven eases stand at y = 58 to 394, and the
    /// sequence has the next row, index 7, at 58 + 56 × 7 = 450.
    /// </summary>
    const int EaseRows = 7, FirstRowCentre = 58, RowHeight = 56, TrackStart = 220, TrackEnd = 740;
    /// <summary>
    /// Heights on the meter are subtracted from its bottom because y grows downwards: 280 pixels up
    /// is row 200.
    /// </summary>
    const int MeterX = 480, MeterBottom = 480;

    static int Sum((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    /// <summary>
    /// Counts every pixel of the rectangle, without its far edges at x0 + width and y0 + height, so
    /// the tests' limits are areas in pixels.
    /// </summary>
    static int Count(ImageResult image, int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> matches)
    {
        int count = 0;
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
                count += matches(At(image, x, y)) ? 1 : 0;
        }
        return count;
    }

    ImageResult Shot(string scene, int frames = 5)
    {
        var shot = _temp.File($"{scene}.png");
        var run = AppProcess.Run(["--frames", frames.ToString(), "--scene", scene, "--screenshot", shot, "--data", _temp.File("data")]);
        // Checked before the picture is loaded, so that a crash is reported with the app's own
        // output and not as a missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        return Load(shot);
    }

    /// <summary>
    /// The caller owns the running app and holds it in a using, which ends it even when a wait
    /// fails before Stop is reached.
    /// </summary>
    AppProcess Watch(string scene, out string shot)
    {
        shot = _temp.File($"{scene}.png");
        return AppProcess.Start(["--scene", scene, "--screenshot", shot, "--data", _temp.File("data")]);
    }

    static void Stop(AppProcess app)
    {
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    [WindowFact]
    public void TheStreetIsLitFromTheLeftAndTheMapCameraDrawsItFromAboveInItsCorner()
    {
        var image = Shot("world-camera");

        Assert.True(Near(At(image, 20, 20), Sky), $"sky at the upper left, got {At(image, 20, 20)}");
        // Judged by how far green leads the other channels, not by the exact Grass colour that the
        // map is checked for.
        var grass = At(image, 480, 450);
        Assert.True(grass.G > grass.R + 30 && grass.G > grass.B + 30, $"grass in front, got {grass}");
        var (front, side) = (At(image, 285, 240), At(image, 340, 240));
        Assert.True(front.R > 150 && Sum(front) > Sum(side) + 100, $"the red house's lit front {front} is brighter than its side {side}");

        // The map's viewport from the image's top-left corner: 0.7 to 0.98 across, 0.62 to 0.97 up.
        var map = (X: 672, Y: 16, Width: 268, Height: 189);
        // The box follows from the fractions: 0.7 × 960 = 672 from the left and 0.28 × 960 = 268
        // wide. The viewport counts upwards, so the top is 0.03 × 540 = 16 and the height 0.35 ×
        // 540 = 189. Points 4 pixels inside and outside the left edge then show where the map
        // begins.
        Assert.True(Near(At(image, map.X + 4, map.Y + 4), MapBackground), $"the map's background at its corner, got {At(image, map.X + 4, map.Y + 4)}");
        Assert.True(Near(At(image, map.X - 4, map.Y + 4), Sky), "the main view beside the map");
        Assert.True(Count(image, map.X, map.Y, map.Width, map.Height, p => Near(p, Grass)) > 10_000, "the ground fills most of the map");
        Assert.True(Count(image, map.X, map.Y, map.Width, map.Height, p => p.R > 150 && p.G < 90 && p.B < 90) > 200, "the red house's roof on the map");
        Assert.True(Count(image, map.X, map.Y, map.Width, map.Height, p => p.B > 150 && p.R < 100) > 200, "the blue house's roof on the map");
    }

    [WindowFact]
    public void TheEffectChainGreysTheLeftHalfAndDarkensTheCorners()
    {
        var image = Shot("effects");

        foreach (int x in new[] { 120, 360 })
        {
            var box = At(image, x, 270);
            // Grey means that the largest and smallest channels are less than 8 apart: (100, 104,
            // 98) passes with 6. The sum below 450 keeps white from passing as grey.
            Assert.True(Math.Max(box.R, Math.Max(box.G, box.B)) - Math.Min(box.R, Math.Min(box.G, box.B)) < 8 && Sum(box) < 450, $"the box at {x} is grey, got {box}");
        }
        var blue = At(image, 600, 270);
        Assert.True(blue.B > 180 && blue.R < 40 && blue.G < 40, $"the blue box keeps its colour, got {blue}");
        var yellow = At(image, 840, 270);
        Assert.True(yellow.R > yellow.B + 60 && yellow.G > yellow.B + 40, $"the yellow box keeps its colour, got {yellow}");
        Assert.True(Sum(At(image, 3, 3)) + 300 < Sum(At(image, 480, 140)), $"the corner {At(image, 3, 3)} is darker than the middle {At(image, 480, 140)}");
    }

    [WindowFact]
    public void TheAnimatorLiftsAndRecoloursTheBoxWhileTheSprayRises()
    {
        using var app = Watch("particles-animators", out var shot);

        // The box is 4 units right of the middle, 54 pixels a unit; its clip carries it 3.2 units up and down.
        var top = app.WaitForPicture(shot, "the box at the top, blue", p => At(p, 696, 97) is var c && c.B > c.R + 60);
        // The box's column is 480 + 4 × 54 = 696. Its clip moves it 3.2 × 54 = 173 pixels from the
        // middle row 270, to row 97 at the top and 443 at the bottom.
        app.WaitForPicture(shot, "the box at the bottom, red", p => At(p, 696, 443) is var c && c.R > c.B + 60);
        Stop(app);

        // Only the left half is counted, so the box at column 696 cannot add to the particles.
        Assert.True(Count(top, 0, 0, 480, 540, p => p.R > 100 && p.R > 2 * p.B && p.G > p.B) > 300, "orange particles on the left");
        Assert.True(Sum(At(top, 696, 443)) < 150, $"nothing at the bottom while the box is up, got {At(top, 696, 443)}");
    }

    [WindowFact]
    public void EachEaseCarriesItsSquareDifferentlyAndTheSequenceTurnsGreenAtTheEnd()
    {
        using var app = Watch("tweens", out var shot);
        static int RowY(int row) => FirstRowCentre + RowHeight * row;
        // Averages the matching columns on the row's centre line, from 30 pixels before the track
        // to the picture's right edge. Fewer than 20 matches give null, so a few stray pixels are
        // not taken for a square.
        int? SquareX(ImageResult p, int row, (byte, byte, byte) colour)
        {
            var xs = Enumerable.Range(TrackStart - 30, p.Width - TrackStart + 30).Where(x => Near(At(p, x, RowY(row)), colour)).ToList();
            return xs.Count >= 20 ? (int)xs.Average() : null;
        }

        // Dividing by 40 sorts the centres into places: 300 and 310 both give 7 and count once,
        // while 330 gives 8.
        var apart = app.WaitForPicture(shot, "the eases' squares at four or more places", p =>
            Enumerable.Range(0, EaseRows).Select(row => SquareX(p, row, (255, 255, 255))).Where(x => x is not null).Select(x => x!.Value / 40).Distinct().Count() >= 4);
        app.WaitForPicture(shot, "the sequence's square green at the end of its track", p =>
            SquareX(p, EaseRows, Reached) is { } x && Math.Abs(x - TrackEnd) < 12);
        Stop(app);

        // The wait is content with four places, so this makes sure that every row has its square
        // in that same picture.
        for (int row = 0; row < EaseRows; row++)
            Assert.True(SquareX(apart, row, (255, 255, 255)) is not null, $"ease row {row} shows its square");
    }

    [WindowFact]
    public void TheLevelMeterRisesWithTheLoudSecondAndFallsWithTheSoftOne()
    {
        using var app = Watch("audio", out var shot);

        // The meter is 400 pixels tall; the loud second fills 0.8 of it, the soft one 0.12.
        app.WaitForPicture(shot, "the meter high", p => Near(At(p, MeterX, MeterBottom - 280), Meter));
        // The soft second fills 48 of the 400 pixels, so the point 20 up is lit and the one 100 up
        // is not. Waiting for the high meter first means that this picture shows a fall and not a
        // meter that never rose.
        var soft = app.WaitForPicture(shot, "the meter low", p => Near(At(p, MeterX, MeterBottom - 20), Meter) && !Near(At(p, MeterX, MeterBottom - 100), Meter));
        Stop(app);

        Assert.False(Near(At(soft, MeterX, MeterBottom - 390), Meter), "the meter's top is empty while the tone is soft");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ATapLeavesADotAndADragMovesThePiece()
    {
        using var app = Watch("input-gestures", out var shot);
        var window = Xdotool.GameWindow();

        app.WaitForPicture(shot, "a dot where the click was", p => Near(At(p, 300, 150), TapDot), () => Xdotool.Click(window, 300, 150));
        // Each drag carries the piece 120 pixels right; one that is lost or cut short is followed by another.
        static int? PieceX(ImageResult p) => Enumerable.Range(0, p.Width).Where(x => Near(At(p, x, 270), Piece)).ToList() is { Count: > 20 } xs ? (int)xs.Average() : null;
        // From the middle, 480, one drag brings the piece to about 600 and a second to 720, and
        // the range accepts both. A null PieceX does not match the pattern, so a picture without
        // the piece keeps the wait going.
        var moved = app.WaitForPicture(shot, "the piece dragged right", p => PieceX(p) is >= 580 and <= 900, () =>
        {
            Xdotool.Run("mousemove", "--window", window, "400", "400");
            Xdotool.Run("mousedown", "1");
            // Twelve steps of 10 pixels with pauses make a movement of about a third of a second,
            // where a single jump would give the app one large step.
            for (int x = 410; x <= 520; x += 10)
            {
                Xdotool.Run("mousemove", "--window", window, x.ToString(), "400");
                Thread.Sleep(30);
            }
            Xdotool.Run("mouseup", "1");
        });
        Stop(app);

        Assert.False(Near(At(moved, 470, 270), Piece), "the piece left the middle");
        // The box surrounds the drag's path along row 400, so a dot here would mean that the drag
        // was also taken for a tap.
        Assert.Equal(0, Count(moved, 380, 380, 160, 40, p => Near(p, TapDot)));
    }
}
