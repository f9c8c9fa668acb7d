/*
 * Drives the packaged sample game as a separate process, clicks through it with xdotool and judges
 * each step by the pixels of the app's screenshot. For every test, InitializeAsync starts a
 * promotion server inside the test process, copies the repository's content, points the copy at
 * that server and builds it into Packaged. Each test then saves a town into Data, starts the app,
 * waits for its pictures in the order a player would meet them, and stops the app before it reads
 * the exit code, the log or the server's counters. The pixel helpers at the end decide what counts
 * as bright text, dark ink or a playing video.
 */
using System.Net;
using System.Text.RegularExpressions;
using StbImageSharp;
using Tools.Servers.Promo;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The sample game's rewarded advert and promotion slot in the real window, against the sample promotion service.</summary>
public sealed class SampleServicesTests : IAsyncLifetime
{
    readonly TempFolder _temp = new();
    readonly ClosedPort _noServer = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit runs before the test body, so the tests can use it
    /// without a null check.
    /// </summary>
    PromotionServer _promo = null!;

    string Packaged => _temp.File("packaged");

    string Data => _temp.File("data");

    string Shot => _temp.File("shot.png");

    public Task InitializeAsync()
    {
        string promoFolder = _temp.File("promo");
        var certificate = PromoCertificate.LoadOrCreate(promoFolder);
        // Port 0 lets the system choose a free port. The address is therefore not known in
        // advance, and the settings below take it from ApiAddress after the start.
        _promo = new PromotionServer(new IPEndPoint(IPAddress.Loopback, 0), certificate, promoFolder, apiKey: null);
        _promo.Start();

        string content = _temp.File("content");
        foreach (string file in Directory.EnumerateFiles(Repository.Content, "*", SearchOption.AllDirectories))
        {
            // The copy keeps each file's relative path, and File.Copy needs the target's folder to
            // exist. The edits below touch only this copy, so the repository's content stays as it
            // is.
            string target = Path.Combine(content, Path.GetRelativePath(Repository.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The content and game servers are a port that refuses every connection.
        File.AppendAllText(Path.Combine(content, "HotConfig.lua"), $"\n_h_c_.h = \"{_noServer.Address}\"\n_h_c_.h_m = \"{_noServer.Address}\"\n_GAME_SERVER = {{ host = \"127.0.0.1\", port = {_noServer.Port} }}\n");
        string settings = Path.Combine(content, "settings.json");
        string text = File.ReadAllText(settings);
        // The pattern expects one space after the colon and ends at the next quote. Regex.Replace
        // returns the text unchanged when nothing matches, so a renamed or reformatted key would
        // leave the old address in place without an error here.
        text = Regex.Replace(text, "\"crossPromotionUrl\": \"[^\"]*\"", $"\"crossPromotionUrl\": \"{_promo.ApiAddress}\"");
        text = Regex.Replace(text, "\"crossPromotionCertificate\": \"[^\"]*\"", $"\"crossPromotionCertificate\": \"{Path.Combine(promoFolder, PromoCertificate.CertificateFile)}\"");
        File.WriteAllText(settings, text);
        // The build is given the same keys folder, so the keys have to be made first.
        ContentTool.Run("keygen", "--keys", _temp.File("keys"));
        ContentTool.Run("build", "--keys", _temp.File("keys"), "--content", content, "--out", Packaged);
        // The fonts a player's package has, where test.sh installed them.
        if (Directory.Exists(Repository.PackagedFonts))
            Folders.Copy(Repository.PackagedFonts, Path.Combine(Packaged, "fonts"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server stops before the temporary folder goes, because its promo folder lies inside
        // it.
        await _promo.DisposeAsync();
        _noServer.Dispose();
        _temp.Dispose();
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ARewardedAdvertFillsTheWindowAndRewardsThePlayerAfterItsCountdown()
    {
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var window = Xdotool.GameWindow();
        // The point (300, 475) lies in the area the language test reads as the Build button, so
        // its green shows that the town's controls are drawn.
        app.WaitForPicture(Shot, "the town", picture => Near(At(picture, 300, 475), (64, 153, 82)), () => Xdotool.Click(window, 480, 392));

        // One pixel near the lower left tells the advert from the town: its green is below 40 here
        // and must be above 50 once the town is back, so no picture can pass for both.
        var advert = app.WaitForPicture(Shot, "the advert over the whole window", picture => At(picture, 20, 500) is { R: < 40, G: < 40, B: < 50 }, () => Xdotool.Click(window, 704, 40));
        Assert.True(CountBright(advert, 780, 20, 170, 50) > 20, "the countdown at the upper right");
        Assert.True(CountBright(advert, 20, 20, 140, 48) > 20, "the skip button at the upper left");
        // No action is passed, so the countdown runs out by itself. The point lies in the box
        // where the countdown was counted, and a mid grey of 101 to 159 is neither the dark
        // backdrop nor a bright digit.
        var closable = app.WaitForPicture(Shot, "the close button after the countdown", picture => At(picture, 820, 30) is { R: > 100, R: < 160, G: > 100, G: < 160 });
        Assert.False(CountBright(closable, 20, 20, 140, 48) > 20, "no skip button once the reward is earned");

        app.WaitForPicture(Shot, "the town again", picture => At(picture, 20, 500) is { G: > 50 }, () => Xdotool.Click(window, 870, 44));
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        string log = File.ReadAllText(Path.Combine(Data, ".engine", "engine.log"));
        // The three events must stand in this order. The (.|\n)* parts let other lines come
        // between them, since a dot alone does not match a line break.
        Assert.Matches("RewardedVideoAdOpenedEvent(.|\n)*RewardedVideoAdRewardedEvent Callback at: town_boost(.|\n)*RewardedVideoAdClosedEvent", log);
    }

    [WindowFact(NeedsInputDriver = true)]
    public void ThePromotionSlotOfTheSettingsPlaysTheServicesVideo()
    {
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var window = Xdotool.GameWindow();
        app.WaitForPicture(Shot, "the town", picture => Near(At(picture, 300, 475), (64, 153, 82)), () => Xdotool.Click(window, 480, 392));
        var first = app.WaitForPicture(Shot, "the promotion slot with its video", picture => CountBright(picture, 340, 413, 280, 30) > 30 && Colourful(picture), () => Xdotool.Click(window, 920, 40));
        // A frozen frame would pass Colourful again and again, so the comparison with the first
        // picture is what proves that the video plays.
        var later = app.WaitForPicture(Shot, "a later frame of the video", picture => Colourful(picture) && Differs(first, picture));
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // The pictures show that a video plays; the counters show that this server was asked for
        // it, and just once.
        Assert.Equal(1, _promo.Count("video"));
        Assert.True(_promo.Count("display") >= 1);
        Assert.NotNull(later);
    }

    [WindowFact(NeedsInputDriver = true, NeedsPackagedFonts = true)]
    public void ChangingTheLanguageRebuildsEveryTextAtOnceAndKeepsThePromotion()
    {
        SampleTown.SaveInto(Data);
        using var app = AppProcess.Start(["--screenshot", Shot, "--data", Data, "--packaged", Packaged]);
        var window = Xdotool.GameWindow();
        app.WaitForPicture(Shot, "the town", picture => Near(At(picture, 300, 475), (64, 153, 82)), () => Xdotool.Click(window, 480, 392));
        var english = app.WaitForPicture(Shot, "the settings with the promotion's video", Colourful, () => Xdotool.Click(window, 920, 40));

        // The point 18 pixels above each language click turns blue (56, 115, 184) when that
        // language is chosen. Waiting for it keeps the old language's picture from being compared.
        Xdotool.Click(window, 419, 210);
        var chinese = app.WaitForPicture(Shot, "the settings in Chinese with the promotion's video", picture => Colourful(picture) && Near(At(picture, 419, 192), (56, 115, 184)));
        Assert.False(ErrorPanel(chinese), "no script error covers the game");
        Assert.True(Differs(english, chinese, 300, 47, 380, 42), "the dialog's title");
        Assert.True(Differs(english, chinese, 540, 522, 420, 18), "the server's line");

        Xdotool.Click(window, 541, 210);
        var arabic = app.WaitForPicture(Shot, "the settings in Arabic with the promotion's video", picture => Colourful(picture) && Near(At(picture, 541, 192), (56, 115, 184)));
        ReadmePictures.Keep(Shot, "settings-arabic.png");
        Assert.False(ErrorPanel(arabic), "no script error covers the game");
        // Arabic letters stand as tall as Latin ones: the titles' ink spans about as many rows.
        var (englishTop, englishBottom) = InkRows(english, 300, 47, 380, 42, IsBright);
        var (arabicTop, arabicBottom) = InkRows(arabic, 300, 47, 380, 42, IsBright);
        // An English title over rows 55 to 75 spans 20, so the Arabic one must span at least 18.
        // If neither title had ink, both spans would be -1, and -1 >= -0.9 still fails.
        Assert.True(arabicBottom - arabicTop >= (englishBottom - englishTop) * 0.9, $"the Arabic title spans rows {arabicTop}-{arabicBottom}, the English {englishTop}-{englishBottom}");
        // A heading set at the start of its line starts at the right in Arabic.
        var (left, right) = InkColumns(arabic, 240, 149, 480, 32, IsInk);
        // A heading set from the left would begin near column 240. A box without ink gives (0,
        // -1), which fails too.
        Assert.True(left > 600 && right > 700, $"the language heading spans columns {left}-{right} of 240-720");

        Xdotool.Click(window, 715, 68);
        var town = app.WaitForPicture(Shot, "the town in Arabic", picture => Near(At(picture, 300, 475), (64, 153, 82)));
        var (buildTop, buildBottom) = InkRows(town, 300, 470, 160, 52, IsBright);
        Assert.True(buildBottom - buildTop >= 15, $"the Build button's caption spans rows {buildTop}-{buildBottom}");
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
    }

    /// <summary>
    /// A dark red at the point where the advert test looks for its backdrop; the town's green there
    /// is above 50 and does not match.
    /// </summary>
    static bool ErrorPanel(ImageResult picture) => At(picture, 20, 500) is { R: > 70, G: < 40, B: < 40 };

    static bool IsBright((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    /// <summary>
    /// The limits fall from red to blue, so a dark brown such as (100, 80, 60) is ink while the
    /// grey (100, 100, 100) is not.
    /// </summary>
    static bool IsInk((byte R, byte G, byte B) p) => p.R < 110 && p.G < 90 && p.B < 70;

    // The first and last rows of a rectangle that hold a pixel of the kind.
    static (int First, int Last) InkRows(ImageResult image, int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> ink)
    {
        var rows = Enumerable.Range(y0, height).Where(y => Enumerable.Range(x0, width).Any(x => ink(At(image, x, y)))).ToList();
        // The rows come in ascending order, so the ends of the list are the outermost ones and
        // gaps between them do not matter. Without ink the result is (0, -1), a negative span that
        // fails the height checks.
        return rows.Count == 0 ? (0, -1) : (rows[0], rows[^1]);
    }

    static (int First, int Last) InkColumns(ImageResult image, int x0, int y0, int width, int height, Func<(byte R, byte G, byte B), bool> ink)
    {
        var columns = Enumerable.Range(x0, width).Where(x => Enumerable.Range(y0, height).Any(y => ink(At(image, x, y)))).ToList();
        return columns.Count == 0 ? (0, -1) : (columns[0], columns[^1]);
    }

    /// <summary>
    /// Compares the pixels exactly, which suits still text: a change of one level in one channel
    /// counts, and more than 20 such pixels are needed.
    /// </summary>
    static bool Differs(ImageResult a, ImageResult b, int x0, int y0, int width, int height) =>
        Enumerable.Range(x0, width).Sum(x => Enumerable.Range(y0, height).Count(y => At(a, x, y) != At(b, x, y))) > 20;

    // The test video's colour bars: saturated red, green and blue inside the video's rectangle.
    static bool Colourful(ImageResult picture)
    {
        // Each flag stays set once a point matches, so one saturated point of each colour among
        // the 68 × 26 sampled is enough, wherever the bars stand.
        bool red = false, green = false, blue = false;
        for (int x = 344; x < 616; x += 4)
        {
            for (int y = 302; y < 406; y += 4)
            {
                var p = At(picture, x, y);
                red |= p.R > 180 && p.G < 80 && p.B < 80;
                green |= p.G > 180 && p.R < 80 && p.B < 80;
                blue |= p.B > 180 && p.R < 80 && p.G < 80;
            }
        }
        return red && green && blue;
    }

    /// <summary>
    /// Samples every second pixel of the video's rectangle, 136 × 52 points. A point counts only
    /// when its channels differ by more than 60 in sum, so slight noise is not taken for a new
    /// frame.
    /// </summary>
    static bool Differs(ImageResult a, ImageResult b)
    {
        int changed = 0;
        for (int x = 344; x < 616; x += 2)
        {
            for (int y = 302; y < 406; y += 2)
            {
                var p = At(a, x, y);
                var q = At(b, x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                    changed++;
            }
        }
        return changed > 20;
    }
}
