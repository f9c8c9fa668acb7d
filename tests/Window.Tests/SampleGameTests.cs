using StbImageSharp;
using Host.Tests.Support;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The real app on the sample content, signed by the content tool the way the play command does it.</summary>
public sealed class SampleGameTests : IDisposable
{
    internal static readonly (byte, byte, byte) Paper = (250, 237, 209);
    internal static readonly (byte, byte, byte) BuildGreen = (64, 153, 82);
    static readonly (byte, byte, byte) CollectGold = (237, 184, 51);

    readonly TempFolder _temp = new();
    readonly ClosedPort _noServer = new();

    public SampleGameTests()
    {
        string content = _temp.File("content");
        CopyFolder(Repository.Content, content);
        // The content and game servers the sample names are replaced by a port that refuses every connection.
        File.AppendAllText(Path.Combine(content, "HotConfig.lua"), $$"""

            _h_c_.h = "{{_noServer.Address}}"
            _h_c_.h_m = "{{_noServer.Address}}"
            _GAME_SERVER = { host = "127.0.0.1", port = {{_noServer.Port}} }
            """);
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
        var image = app.WaitForPicture(Shot, "the tutorial's first step", picture => Near(At(picture, 300, 210), Paper));
        var run = app.Stop();
        Keep("tutorial.png");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.True(Near(At(image, 300, 475), BuildGreen), $"the build button shows through the hole, got {At(image, 300, 475)}");
        Assert.True(At(image, 655, 475) is { R: < 130, G: < 110 }, $"the collect button lies under the mask, got {At(image, 655, 475)}");
        Assert.True(CountDark(image, 250, 200, 460, 20) > 200, "the bubble's text");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ASavedTownShowsItsBuildingsAndOpensTheBuildMenuABuildingsPanelAndTheWheel()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "town_save.json"), SavedTown(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var window = Xdotool.Run("search", "--sync", "--name", "^TownHost$").Split('\n')[0];
        void Click(int x, int y)
        {
            Xdotool.Run("mousemove", "--window", window, x.ToString(), y.ToString());
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run("mouseup", "1");
        }

        // A welcome-back panel for the seconds since the save is closed with its button.
        var town = app.WaitForPicture(Shot, "the town", picture => Near(At(picture, 300, 475), BuildGreen) && Near(At(picture, 655, 475), CollectGold), () => Click(480, 352));
        Keep("town.png");
        Assert.True(At(town, 230, 264) is { R: > 150, G: > 150, B: > 170 } roof && roof.B > roof.R, $"the bank's silver roof, got {At(town, 230, 264)}");
        Assert.True(At(town, 100, 380) is var grass && grass.G > grass.R + 30 && grass.G > grass.B + 40, $"the grass, got {At(town, 100, 380)}");
        Assert.True(CountBright(town, 800, 140, 145, 140) > 40, "the buildings' markers on the minimap");
        Assert.True(At(town, 44, 52) is { R: > 180, G: > 120, B: < 90 }, $"the coin of the treasury counter, got {At(town, 44, 52)}");

        var menu = app.WaitForPicture(Shot, "the build menu", picture => Near(At(picture, 12, 440), (89, 61, 36)), () => Click(380, 496));
        Keep("build-menu.png");
        Assert.True(Near(At(menu, 430, 500), Paper), $"the cottage's card in the middle of the list, got {At(menu, 430, 500)}");
        Assert.True(CountDark(menu, 410, 462, 140, 60) > 30, "the card's name and price");
        app.WaitForPicture(Shot, "the build menu closed", picture => Near(At(picture, 300, 475), BuildGreen), () => Click(932, 374));

        var panel = app.WaitForPicture(Shot, "the bank's panel", picture => Near(At(picture, 700, 330), Paper), () => Click(240, 290));
        Keep("building-panel.png");
        Assert.True(Near(At(panel, 720, 400), BuildGreen), $"the upgrade button, got {At(panel, 720, 400)}");
        Assert.True(CountDark(panel, 770, 185, 170, 30) > 40, "the level");
        app.WaitForPicture(Shot, "the panel closed", picture => !Near(At(picture, 700, 330), Paper), () => Click(924, 152));

        var wheel = app.WaitForPicture(Shot, "the prize wheel", picture => Near(At(picture, 300, 100), Paper), () => Click(776, 40));
        Keep("wheel.png");
        Assert.True(Colours(wheel, 380, 160, 200, 200) >= 6, "the wheel's coloured slots");
        Assert.True(Near(At(wheel, 400, 470), BuildGreen), $"the spin button, got {At(wheel, 400, 470)}");
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    // Ten buildings of every kind round the town hall, a treasury of 31 digits and the tutorial done.
    internal static string SavedTown(long savedAt) => $$"""
        {"version": 1, "treasury": "123456789012345678901234567890", "buildings": [
          {"id": 1, "kind": "cottage", "level": 12, "x": 8, "y": 12}, {"id": 2, "kind": "farm", "level": 9, "x": 11, "y": 15},
          {"id": 3, "kind": "bakery", "level": 7, "x": 15, "y": 12}, {"id": 4, "kind": "workshop", "level": 6, "x": 6, "y": 8},
          {"id": 5, "kind": "market", "level": 5, "x": 15, "y": 5}, {"id": 6, "kind": "mill", "level": 4, "x": 10, "y": 6},
          {"id": 7, "kind": "inn", "level": 3, "x": 17, "y": 9}, {"id": 8, "kind": "bank", "level": 2, "x": 5, "y": 15},
          {"id": 9, "kind": "tower", "level": 2, "x": 13, "y": 7}, {"id": 10, "kind": "castle", "level": 1, "x": 16, "y": 16}],
         "next_id": 11, "play_ms": 0, "seconds": 1200, "boost_left": 0, "wheel_day": -1, "tutorial": 4, "language": "en", "saved_at": {{savedAt}}}
        """;

    // The last picture taken is the README's picture `name` of the game when TOWNHOST_KEEP_SCREENSHOTS names a folder.
    void Keep(string name)
    {
        string? folder = Environment.GetEnvironmentVariable("TOWNHOST_KEEP_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        File.Copy(Shot, Path.Combine(folder, name), overwrite: true);
    }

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
        var hues = new HashSet<int>();
        for (int y = y0; y < y0 + height; y += 3)
        {
            for (int x = x0; x < x0 + width; x += 3)
            {
                var (r, g, b) = At(image, x, y);
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max - min < 90)
                    continue;
                double hue = max == r ? (g - b) / (double)(max - min) : max == g ? 2 + (b - r) / (double)(max - min) : 4 + (r - g) / (double)(max - min);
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
        tampered[^2] ^= 0x20;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Data, entry))!);
        File.WriteAllBytes(Path.Combine(Data, entry), tampered);
        // The installation marker matches the package (which ships no version record), so the update
        // check keeps the downloaded module instead of discarding it as a new package's leftover.
        File.WriteAllText(Path.Combine(Data, "_inst"), "");

        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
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
        File.WriteAllText(entry, File.ReadAllText(entry).Replace("function update_lua(dt)", "function update_lua(dt)\n    local broken = nil; broken.x = 1"));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);

        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        app.WaitForPicture(Shot, "the script error panel over the game", picture => At(picture, 20, 500) is { R: > 70, G: < 40, B: < 40 });
        var window = Xdotool.Run("search", "--sync", "--name", "^TownHost$").Split('\n')[0];
        Xdotool.Run("mousemove", "--window", window, "480", "270");
        Xdotool.Run("key", "Escape");
        app.WaitForPicture(Shot, "the town again once the panel is dismissed", picture => Near(At(picture, 300, 475), BuildGreen));
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.Single(run.Error.Split('\n'), line => line.Contains("attempt to index a nil value (local 'broken')"));
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
