using Host.Tests.Support;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The real app on the sample content, signed by the content tool the way the play command does it.</summary>
public sealed class SampleGameTests : IDisposable
{
    static readonly (byte, byte, byte) Sand = (232, 201, 143);
    static readonly (byte, byte, byte) CollectGreen = (51, 115, 77);
    static readonly (byte, byte, byte) CoinGold = (240, 190, 40);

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
    public void TheWindowShowsTheTownSceneAndTheScreenLoadedFromTheirBundles()
    {
        // The boot's update check finds no content server; its fifth attempt enters the game.
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var image = app.WaitForPicture(Shot, "the town", picture => Near(At(picture, 20, 500), Sand) && IsGrass(At(picture, 300, 200)));
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.True(Near(At(image, 240, 330), CollectGreen), $"the collect button, got {At(image, 240, 330)}");
        Assert.True(CountBright(image, 220, 320, 240, 60) > 30, "the button's white label");
        Assert.True(Near(At(image, 418, 350), CoinGold), $"the coin sprite of the UI bundle's atlas, got {At(image, 418, 350)}");
        Assert.True(At(image, 470, 215) is var roof && roof.B > roof.R + 40 && roof.B > roof.G, $"the 3D town hall's blue roof, got {At(image, 470, 215)}");
        Assert.True(At(image, 940, 335) is { R: < 90, G: < 110, B: < 90 }, $"the minimap panel, got {At(image, 940, 335)}");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void TheTownMenusShowTheBuildingsListAndThePrizeWheelOpensAndTurns()
    {
        var wheelTop = (X: 480, Y: 185);
        (byte, byte, byte) slotZeroRed = (242, 77, 77);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        // The first two rows of the buildings list and the dark gap between them.
        var image = app.WaitForPicture(Shot, "the buildings list",
            picture => Near(At(picture, 150, 296), Sand) && Near(At(picture, 150, 315), (51, 31, 15)) && Near(At(picture, 150, 334), Sand));
        Assert.True(At(image, 860, 470) is { R: > 120, B: > 130, G: < 100 }, $"the prize wheel's button, got {At(image, 860, 470)}");
        Assert.False(Near(At(image, wheelTop.X, wheelTop.Y), slotZeroRed), "the wheel is closed at first");

        var window = Xdotool.Run("search", "--sync", "--name", "^TownHost$").Split('\n')[0];
        void Click(int x, int y)
        {
            Xdotool.Run("mousemove", "--window", window, x.ToString(), y.ToString());
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run("mouseup", "1");
        }
        app.WaitForPicture(Shot, "the wheel opened", picture => Near(At(picture, wheelTop.X, wheelTop.Y), slotZeroRed), () => Click(859, 485));
        app.WaitForPicture(Shot, "the wheel turned away from slot 0", picture => !Near(At(picture, wheelTop.X, wheelTop.Y), slotZeroRed), () => Click(480, 395));
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    static bool IsGrass((byte R, byte G, byte B) p) => p.G > p.R + 30 && p.G > p.B + 40;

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
        Assert.Contains(entry + " has invalid signature!", run.Error);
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
        app.WaitForPicture(Shot, "the town again once the panel is dismissed", picture => Near(At(picture, 20, 500), Sand));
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
