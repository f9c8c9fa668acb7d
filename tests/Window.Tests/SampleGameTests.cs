/*
 * Runs the packaged sample game as a separate process and checks what it paints, prints and logs.
 * The constructor copies the content to a temporary folder, points its servers at a port that
 * refuses connections, makes keys and builds the package; tests that need other content edit the
 * copy and build again with the same keys. Window tests start the app, wait until chosen pixels of
 * its screenshot have the expected colours, send input between such waits, and stop the app to
 * read its exit code. The pixel helpers reduce a rectangle of a picture to a count, a position or
 * a number of hues.
 */
using StbImageSharp;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The real app on the sample content, signed by the content tool the way the play command does it.</summary>
public sealed class SampleGameTests : IDisposable
{
    /// <summary>
    /// Pixels are compared with these colours through Near. An exact match also tells that nothing
    /// dims the spot, since the tutorial's mask darkens what lies under it.
    /// </summary>
    internal static readonly (byte, byte, byte) Paper = (250, 237, 209);
    internal static readonly (byte, byte, byte) BuildGreen = (64, 153, 82);
    static readonly (byte, byte, byte) CollectGold = (237, 184, 51);

    readonly TempFolder _temp = new();
    readonly ClosedPort _noServer = new();

    public SampleGameTests()
    {
        // The sources are copied because several tests rewrite them before building again. Those
        // tests ask _temp for "content" and "keys" once more and rely on getting these same paths.
        string content = _temp.File("content");
        Folders.Copy(Repository.Content, content);
        // The content and game servers the sample names are replaced by a port that refuses every connection.
        File.AppendAllText(Path.Combine(content, "HotConfig.lua"), $$"""

            _h_c_.h = "{{_noServer.Address}}"
            _h_c_.h_m = "{{_noServer.Address}}"
            _GAME_SERVER = { host = "127.0.0.1", port = {{_noServer.Port}} }
            """);
        // The keys must exist before the build, and are made just once, so a later build in a test
        // signs with the same ones.
        ContentTool.Run("keygen", "--keys", _temp.File("keys"));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);
    }

    string Packaged => _temp.File("packaged");

    string Data => _temp.File("data");

    string Shot => _temp.File("shot.png");

    public void Dispose()
    {
        _noServer.Dispose();
        _temp.Dispose();
    }

    [WindowFact]
    public void ANewTownOpensWithTheTutorialsHoleOverTheBuildButton()
    {
        // The boot's update check finds no content server; its fifth attempt enters the game.
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        // Paper at this point means that the tutorial's bubble has been drawn. The picture stays
        // in memory, so it can still be examined after the app has stopped.
        var image = app.WaitForPicture(Shot, "the tutorial's first step", picture => Near(At(picture, 300, 210), Paper));
        var run = app.Stop();
        ReadmePictures.Keep(Shot, "tutorial.png");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.True(Near(At(image, 300, 475), BuildGreen), $"the build button shows through the hole, got {At(image, 300, 475)}");
        // Unmasked, the button would be near (237, 184, 51), which breaks both limits, so passing
        // them shows that the mask covers it.
        Assert.True(At(image, 655, 475) is { R: < 130, G: < 110 }, $"the collect button lies under the mask, got {At(image, 655, 475)}");
        Assert.True(CountDark(image, 250, 200, 460, 20) > 200, "the bubble's text");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ASavedTownShowsItsBuildingsAndOpensTheBuildMenuABuildingsPanelAndTheWheel()
    {
        // The save has to be in the data folder before the app starts, or the game would open as a
        // new town with the tutorial.
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var window = Xdotool.GameWindow();
        void Click(int x, int y) => Xdotool.Click(window, x, y);

        // A welcome-back panel for the seconds since the save is closed with its button.
        var town = WelcomeBack(app, Click);
        ReadmePictures.Keep(Shot, "town.png");
        // Blue above red tells silver from the cream of a panel: (250, 237, 209) passes the three
        // minimums but has less blue than red.
        Assert.True(At(town, 230, 264) is { R: > 150, G: > 150, B: > 170 } roof && roof.B > roof.R, $"the bank's silver roof, got {At(town, 230, 264)}");
        Assert.True(At(town, 100, 380) is var grass && grass.G > grass.R + 30 && grass.G > grass.B + 40, $"the grass, got {At(town, 100, 380)}");
        Assert.True(CountBright(town, 800, 140, 145, 140) > 40, "the buildings' markers on the minimap");
        Assert.True(At(town, 44, 52) is { R: > 180, G: > 120, B: < 90 }, $"the coin of the treasury counter, got {At(town, 44, 52)}");

        // The brown at the left edge appears once the menu is open. The click is handed to the
        // wait as its last argument instead of being sent beforehand.
        var menu = app.WaitForPicture(Shot, "the build menu", picture => Near(At(picture, 12, 440), (89, 61, 36)), () => Click(380, 496));
        Assert.True(Near(At(menu, 430, 500), Paper), $"the cottage's card in the middle of the list, got {At(menu, 430, 500)}");
        Assert.True(CountDark(menu, 410, 462, 140, 60) > 30, "the card's name and price");
        // The open menu hides the Build button, so its green at this point is the sign that the
        // menu has gone.
        app.WaitForPicture(Shot, "the build menu closed", picture => Near(At(picture, 300, 475), BuildGreen), () => Click(932, 374));

        var panel = app.WaitForPicture(Shot, "the bank's panel", picture => Near(At(picture, 700, 330), Paper), () => Click(240, 290));
        Assert.True(Near(At(panel, 720, 400), BuildGreen), $"the upgrade button, got {At(panel, 720, 400)}");
        Assert.True(CountDark(panel, 770, 185, 170, 30) > 40, "the level");
        // What lies behind the panel depends on the town, so closing is recognised by the absence
        // of the panel's colour.
        app.WaitForPicture(Shot, "the panel closed", picture => !Near(At(picture, 700, 330), Paper), () => Click(924, 152));

        var wheel = app.WaitForPicture(Shot, "the prize wheel", picture => Near(At(picture, 300, 100), Paper), () => Click(776, 40));
        Assert.True(Colours(wheel, 380, 160, 200, 200) >= 6, "the wheel's coloured slots");
        Assert.True(Near(At(wheel, 400, 470), BuildGreen), $"the spin button, got {At(wheel, 400, 470)}");
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    // A headless check of a game that cannot start fails at once and says where, instead of waiting for a fix.
    [Theory]
    [InlineData("c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lua")]
    [InlineData("HotConfig.lua")]
    public void AHeadlessCheckOfAGameThatCannotStartEndsAtOnceWithTheError(string module)
    {
        string content = _temp.File("content");
        string file = Path.Combine(content, module);
        File.WriteAllText(file, "local broken = nil; broken.town = 1\n" + File.ReadAllText(file));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);

        var run = AppProcess.Run(["--headless", "--data", Data, "--packaged", Packaged, "--game-frames", "30"]);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // Single throws unless exactly one line has this beginning, so a missing report and a
        // repeated one both fail the test.
        string line = run.Error.Split('\n').Single(l => l.StartsWith("TownHost: the game did not start, so the --game-frames run ends: ", StringComparison.Ordinal));
        Assert.Contains($"content/{module}:1: attempt to index a nil value (local 'broken')", line);
    }

    [Fact]
    public void OutsideDevelopmentTheConsoleKeepsToWhatAPlayerOrOperatorCanActOn()
    {
        string content = _temp.File("content");
        string settings = Path.Combine(content, "settings.json");
        // Replace works on the exact text, spacing included. If settings.json spelled the entry
        // differently, nothing would change and the run would stay in development mode.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"development\": true", "\"development\": false"));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);

        var run = AppProcess.Run(["--headless", "--data", Data, "--packaged", Packaged, "--game-frames", "90"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        string console = run.Output + run.Error;
        // The update's progress and the services' start-up are in the log file only; the unreachable
        // content and game servers are errors an operator can act on.
        foreach (string quiet in new[] { "新热更新逻辑", "[AdMediation Init]", "是梨花预制体" })
            Assert.DoesNotContain(quiet, console);
        Assert.Contains("Connection refused", run.Error);
        string log = File.ReadAllText(Path.Combine(Data, ".engine", "engine.log"));
        // Finding the messages here shows that they were produced and kept off the console; their
        // absence there would otherwise also fit a run that never reached them.
        Assert.Contains("新热更新逻辑", log);
        Assert.Contains("[AdMediation Init]", log);
    }

    [WindowFact(NeedsInputDriver = true)]
    public void TheTutorialsFirstBuildingIsPreviewedInViewAndTapsMoveIt()
    {
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var click = Clicker();
        app.WaitForPicture(Shot, "the tutorial's first step", picture => Near(At(picture, 300, 210), Paper));
        // The Build button is reachable through the hole in the tutorial's mask. Each following
        // click waits for the picture that proves the step before it, because the target does not
        // exist earlier.
        click(300, 475);
        app.WaitForPicture(Shot, "the cottage's card through the tutorial's hole", picture => Near(At(picture, 430, 500), Paper));
        click(480, 462);
        var first = app.WaitForPicture(Shot, "the placement bar", picture => Near(At(picture, 612, 470), BuildGreen));
        ReadmePictures.Keep(Shot, "placement.png");
        // The position before the tap is kept to measure the movement against.
        var start = GreenPreview(first);
        Assert.True(start.Count > 200, $"the preview stands in view, {start.Count} pixels of it");

        var moved = app.WaitForPicture(Shot, "the preview where the ground was tapped", picture => GreenPreview(picture) is { Count: > 200 } p && Math.Abs(p.X - 250) < 60, () => click(250, 330));
        // The wait only proves that the preview is near x = 250, between 191 and 309. This
        // comparison also rules out that it stood there from the start.
        Assert.True(GreenPreview(moved).X < start.X - 60, "the preview moved left to the tap");

        // On the town hall the preview turns red and Place is refused; only the placement bar stays at the bottom.
        var taken = app.WaitForPicture(Shot, "the refusal", picture => CountBright(picture, 280, 96, 400, 40) > 30, () =>
        {
            click(480, 250);
            // The preview needs time to reach the town hall before Place is clicked; without the
            // pause the click could still apply to the old, free position.
            Thread.Sleep(300);
            click(677, 494);
        });
        Assert.True(CaptionThroughBar(taken) < 5, $"the Build button's caption shows through the placement bar ({CaptionThroughBar(taken)} pixels)");
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ATappedBuildingStaysInViewBesideItsPanelAndTheMinimapKeepsItsPlace()
    {
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        // Clicker looks up the game's window, so it is called only after the app has been started.
        var click = Clicker();
        var town = WelcomeBack(app, click);
        // The markers are counted before a panel or menu opens, as the measure for the count taken
        // with the menu open.
        int markers = CountBright(town, 800, 140, 145, 140);

        // The market at the right, under where the panel opens.
        var panel = app.WaitForPicture(Shot, "the market's panel beside it", picture => Near(At(picture, 700, 330), Paper) && Highlight(picture) is { Count: > 50, X: < 600 }, () => click(720, 282));
        ReadmePictures.Keep(Shot, "building-panel.png");
        // Highlight searches only x from 0 to 639 and the tap was at 720, so a frame found there
        // stands left of the panel. The lower limit of 100 also rejects the -1 returned when
        // nothing is found.
        Assert.True(Highlight(panel).X > 100, "the chosen building's frame stays in the window");
        app.WaitForPicture(Shot, "the panel closed", picture => !Near(At(picture, 700, 330), Paper), () => click(924, 152));

        var menu = app.WaitForPicture(Shot, "the build menu", picture => Near(At(picture, 12, 440), (89, 61, 36)), () => click(380, 496));
        // The minimap is judged after the menu has been open for a while, not in the first picture
        // that shows it. The next wait therefore accepts whatever picture it gets.
        Thread.Sleep(1500);
        menu = app.WaitForPicture(Shot, "the build menu a moment later", _ => true);
        ReadmePictures.Keep(Shot, "build-menu.png");
        // The two parts split the minimap's 145 columns into 800 to 874 and 875 to 944. The right
        // count only appears in the message; the assertion needs markers in the left part and more
        // than half of the earlier total, for example 21 when there were 41.
        int left = CountBright(menu, 800, 140, 75, 140), right = CountBright(menu, 875, 140, 70, 140);
        Assert.True(left > 10 && CountBright(menu, 800, 140, 145, 140) > markers / 2, $"the minimap's markers stay across it: {left} left, {right} right, {markers} before");

        // Two notches of the mouse wheel move the list on by two cards: the cottage's card leaves the middle to the left.
        Xdotool.Run("mousemove", "--window", Xdotool.GameWindow(), "480", "462");
        // Button 4 is a wheel step upwards in X11. The pointer was placed over the list first
        // because wheel events go to what is under it.
        Xdotool.Run("click", "--repeat", "2", "--delay", "100", "4");
        // The cottage's card was sampled at x = 430 before, so two cards make 320 pixels, or 160
        // each.
        app.WaitForPicture(Shot, "the list two cards on", picture => Near(At(picture, 110, 500), Paper));
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void TheWheelsLabelsTurnWithItsSlicesAndTheSpinButtonGreysAtOnce()
    {
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var click = Clicker();
        WelcomeBack(app, click);
        // Asking for the green button as well makes sure this picture shows the wheel before the
        // spin; it is the reference for colours and labels below.
        var before = app.WaitForPicture(Shot, "the prize wheel", picture => Near(At(picture, 300, 100), Paper) && Near(At(picture, 400, 470), BuildGreen), () => click(776, 40));
        click(480, 462);
        // Grey is taken as red and green less than 10 apart. The "is var p" part matches every
        // colour and only gives it a name.
        app.WaitForPicture(Shot, "the spin button used at once", picture => At(picture, 400, 470) is var p && !Near(p, BuildGreen) && Math.Abs(p.R - p.G) < 10);
        // "Come back tomorrow" once the prize is paid.
        var after = app.WaitForPicture(Shot, "the wheel at rest", picture => CountBright(picture, 370, 435, 220, 56) > 150);
        ReadmePictures.Keep(Shot, "wheel.png");

        // Slot i lay at the angle 90 - 45 i degrees before the spin; the one now at the top is known by its colour.
        static (int X, int Y) SlotPoint(int slot, int radius)
        {
            // Slot 0 is at the top and higher slots follow clockwise. Slot 1 at radius 100 has the
            // angle 45, which gives (551, 184); the sine is subtracted because y grows downwards
            // in a picture.
            double angle = (90 - 45 * slot) * Math.PI / 180;
            return (480 + (int)Math.Round(radius * Math.Cos(angle)), 255 - (int)Math.Round(radius * Math.Sin(angle)));
        }
        // Radius 45 samples the bare colour of a slice, while radius 100 below is the middle of
        // its label.
        var (tx, ty) = SlotPoint(0, 45);
        // The slot now at the top is the one whose earlier colour is nearest to the colour there,
        // which works only while the slices differ in colour.
        int bySlice = Enumerable.Range(0, 8).MinBy(i => Distance(At(after, tx, ty), At(before, SlotPoint(i, 45).X, SlotPoint(i, 45).Y)));
        // Each old label is compared with the one now at the top, without rotating it. The best
        // match must be the slot already found by colour, so labels that stayed behind would give
        // another index.
        var differences = Enumerable.Range(0, 8).Select(i => LabelDifference(before, SlotPoint(i, 100), after, SlotPoint(0, 100))).ToList();
        Assert.True(differences.IndexOf(differences.Min()) == bySlice, $"slot {bySlice} is under the pointer; of its label's lettering {differences[bySlice]:P0} is missing there, of the others' {string.Join(", ", differences.Select(d => d.ToString("P0")))}");
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    // Closes the welcome-back panel of a saved town with its button; returns the town.
    ImageResult WelcomeBack(AppProcess app, Action<int, int> click)
    {
        app.WaitForPicture(Shot, "the welcome-back panel", picture => Near(At(picture, 480, 200), Paper));
        click(480, 392);
        // Both buttons in their full colours mean that the panel no longer covers or dims the
        // town.
        return app.WaitForPicture(Shot, "the town", picture => Near(At(picture, 300, 475), BuildGreen) && Near(At(picture, 655, 475), CollectGold));
    }

    Action<int, int> Clicker()
    {
        // The window is looked up once and captured by the returned delegate, which therefore
        // serves just this run of the app.
        var window = Xdotool.GameWindow();
        return (x, y) => Xdotool.Click(window, x, y);
    }

    /// <summary>
    /// Sum of the channel differences, from 0 for equal colours to 765. Build green and collect
    /// gold are 173 + 31 + 31 = 235 apart.
    /// </summary>
    static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // How much of a label's lettering in one picture is missing from a box of another, at the best
    // of small shifts (a share of its letters' pixels).
    static double LabelDifference(ImageResult a, (int X, int Y) at, ImageResult b, (int X, int Y) other)
    {
        // Letter pixels are stored as offsets from the label's middle, so the same shape can be
        // laid over any point of the other picture.
        var letters = new List<(int Dx, int Dy)>();
        for (int dy = -12; dy <= 12; dy++)
        {
            // Narrower than the slice, whose white edges are not the label's.
            for (int dx = -30; dx <= 30; dx++)
            {
                if (At(a, at.X + dx, at.Y + dy) is { R: > 220, G: > 220, B: > 220 })
                    letters.Add((dx, dy));
            }
        }
        int best = int.MaxValue;
        // Tries 9 by 13 shifts, 117 in all, since a label may come to rest a few pixels off. The
        // limit of 190 is lower than the 220 used to collect letters, so slightly dimmer edges
        // still count as present.
        for (int sy = -4; sy <= 4; sy++)
        {
            for (int sx = -6; sx <= 6; sx++)
                best = Math.Min(best, letters.Count(p => At(b, other.X + sx + p.Dx, other.Y + sy + p.Dy) is not { R: > 190, G: > 190, B: > 190 }));
        }
        // A box without letters counts as a complete mismatch. Dividing would give NaN, which Min
        // puts below every number, so an empty box would win the comparison.
        return letters.Count == 0 ? 1 : (double)best / letters.Count;
    }

    // The placement preview's green cells, dimmed by the tutorial's mask: how many pixels, and their middle.
    static (int Count, int X) GreenPreview(ImageResult image) => Where(image, p => p.G is > 60 and < 130 && p.G > p.R + 40 && p.G > p.B + 40, 0, 90, 960, 360);

    // The golden frame round the chosen building.
    static (int Count, int X) Highlight(ImageResult image) => Where(image, p => p.R > 200 && p.G > 160 && p.G < 215 && p.B < 70, 0, 90, 640, 360);

    /// <summary>
    /// Counts the pixels that satisfy kind and averages their x, leaving out the right and bottom
    /// edges. Matches at x = 100, 101 and 103 give a count of 3 and the position 101.
    /// </summary>
    static (int Count, int X) Where(ImageResult image, Func<(byte R, byte G, byte B), bool> kind, int x0, int y0, int width, int height)
    {
        int count = 0;
        long sum = 0;
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
            {
                if (kind(At(image, x, y)))
                {
                    count++;
                    sum += x;
                }
            }
        }
        // The -1 avoids a division by zero, but it also satisfies a test such as X < 600, so
        // callers with only an upper limit must check Count too.
        return (count, count == 0 ? -1 : (int)(sum / count));
    }

    // Light pixels of the Build button's caption seen through the dark placement bar.
    static int CaptionThroughBar(ImageResult image)
    {
        int count = 0;
        for (int y = 484; y < 508; y++)
        {
            for (int x = 362; x < 420; x++)
            {
                if (At(image, x, y) is { B: > 55, R: < 130 })
                    count++;
            }
        }
        return count;
    }

    /// <summary>
    /// All three channels must be dark, which fits lettering on paper. The build menu's brown (89,
    /// 61, 36) passes as well, so a rectangle must stay clear of it.
    /// </summary>
    static int CountDark(ImageResult image, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
            {
                if (At(image, x, y) is { R: < 90, G: < 70, B: < 60 })
                    count++;
            }
        }
        return count;
    }

    // Distinct strongly coloured hues in a rectangle, in twelve bins.
    static int Colours(ImageResult image, int x0, int y0, int width, int height)
    {
        // Every third pixel in both directions is enough for areas as large as a slice.
        var hues = new HashSet<int>();
        for (int y = y0; y < y0 + height; y += 3)
        {
            for (int x = x0; x < x0 + width; x += 3)
            {
                var (r, g, b) = At(image, x, y);
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                // Drops greys and pale colours, and keeps the division below from meeting zero.
                // Build green is skipped too, with 153 - 64 = 89.
                if (max - min < 90)
                    continue;
                double hue = max == r ? (g - b) / (double)(max - min) : max == g ? 2 + (b - r) / (double)(max - min) : 4 + (r - g) / (double)(max - min);
                // Adding 360 before the remainder brings negative hues into range: (200, 0, 100)
                // gives -30, then 330 and bin 11. Collect gold gives about 43 degrees and bin 1.
                hues.Add((int)Math.Floor((hue * 60 + 360) % 360 / 30));
            }
        }
        return hues.Count;
    }

    [WindowFact]
    public void ATamperedDownloadedModuleIsRefusedAndShownToTheAuthor()
    {
        string entry = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lu";
        var tampered = File.ReadAllBytes(Path.Combine(Packaged, entry));
        // One flipped bit near the end leaves the length as it was, but the bytes no longer match
        // their signature.
        tampered[^2] ^= 0x20;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Data, entry))!);
        File.WriteAllBytes(Path.Combine(Data, entry), tampered);
        // The installation marker matches the package (which ships no version record), so the update
        // check keeps the downloaded module instead of discarding it as a new package's leftover.
        File.WriteAllText(Path.Combine(Data, "_inst"), "");

        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        // The dark red of the error panel. The app keeps running behind it, so it can be stopped
        // normally and must still exit with 0.
        app.WaitForPicture(Shot, "the script error panel covering the window", picture => At(picture, 20, 500) is { R: > 70, G: < 40, B: < 40 });
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // Messages name the module by its source under content/.
        Assert.Contains("content/c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lua has invalid signature!", run.Error);
    }

    [WindowFact(NeedsInputDriver = true)]
    public void AnErrorInTheFrameCallIsShownOverTheRunningGameAndEscapeDismissesIt()
    {
        string content = _temp.File("content");
        string entry = Path.Combine(content, "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lua");
        // The fault sits inside the frame function, so the module loads and the game starts before
        // the first call fails.
        File.WriteAllText(entry, File.ReadAllText(entry).Replace("function update_lua(dt)", "function update_lua(dt)\n    local broken = nil; broken.x = 1"));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);

        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        app.WaitForPicture(Shot, "the script error panel over the game", picture => At(picture, 20, 500) is { R: > 70, G: < 40, B: < 40 });
        var window = Xdotool.GameWindow();
        Xdotool.Run("mousemove", "--window", window, "480", "270");
        // The key is sent without naming a window and so goes to the one with the focus; the
        // pointer is moved into the game's window first.
        Xdotool.Run("key", "Escape");
        app.WaitForPicture(Shot, "the town again once the panel is dismissed", picture => Near(At(picture, 300, 475), BuildGreen));
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // The frame function fails on each call, yet the message may appear on only one line of
        // the error output.
        Assert.Single(run.Error.Split('\n'), line => line.Contains("attempt to index a nil value (local 'broken')"));
    }
}
