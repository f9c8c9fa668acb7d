/*
 * Drives the whole publishing path: a copy of the sample content is built and published, one
 * picture in it is recoloured, and the second build is published into the same site folder. The
 * window then starts on the first build as its packaged content, so the new colour can reach the
 * screen only through an update from nginx. Afterwards the access log tells which files that
 * update fetched. The first build has to be finished before the picture is edited, since both come
 * from the same content folder.
 */
using System.Text.RegularExpressions;
using Engine;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>A changed picture of the sample reaches the window through publish, nginx and the hot update.</summary>
public sealed partial class BundleUpdateTests : IClassFixture<NginxServer>, IDisposable
{
    /// <summary>
    /// Gold has to be a colour that the picture really contains, because Recolour replaces only
    /// pixels equal to it; Violet is later looked for with Near.
    /// </summary>
    static readonly (byte, byte, byte) Gold = (240, 190, 40), Violet = (150, 60, 200);

    readonly NginxServer _nginx;
    readonly TempFolder _temp = new();
    readonly ClosedPort _noServer = new();

    public BundleUpdateTests(NginxServer nginx) => _nginx = nginx;

    public void Dispose()
    {
        _noServer.Dispose();
        _temp.Dispose();
    }

    [WindowFact]
    public void PublishingAnEditedPngDownloadsOnlyItsBundleAndTheWindowShowsTheNewPicture()
    {
        Assert.True(NginxServer.Binary is not null, NginxServer.MissingText);
        // A new folder name for each run lets DownloadedFiles pick this test's requests out of a
        // log that the shared server fills.
        string site = "b" + Guid.NewGuid().ToString("N");
        string content = _temp.File("content");
        Folders.Copy(Repository.Content, content);
        // Appended at the end, these assignments run after the file's own and win over them. They
        // set fields of _h_c_, so the file must already have created that table.
        File.AppendAllText(Path.Combine(content, "HotConfig.lua"), $$"""

            _h_c_.h = "127.0.0.1:{{_nginx.Port}}"
            _h_c_.h_m = "127.0.0.1:{{_nginx.Port}}"
            _h_c_.d = "{{site}}"
            _GAME_SERVER = { host = "127.0.0.1", port = {{_noServer.Port}} }
            """);
        string keys = _temp.File("keys"), shipped = _temp.File("shipped"), edited = _temp.File("edited");
        ContentTool.Run("keygen", "--keys", keys);
        ContentTool.Run("build", "--keys", keys, "--content", content, "--out", shipped);
        ContentTool.Run("publish", "--keys", keys, "--out", shipped, "--site", _nginx.Root, "--dir", site);

        Recolour(Path.Combine(content, "android/ui/town/town_icons.png"), Gold, Violet);
        string report = ContentTool.Run("build", "--keys", keys, "--content", content, "--out", edited);
        Assert.Contains("packed android/ui/town.ab", report);
        ContentTool.Run("publish", "--keys", keys, "--out", edited, "--site", _nginx.Root, "--dir", site);

        // A town whose tutorial is done, so that nothing darkens the treasury counter.
        string shot = _temp.File("shot.png"), data = _temp.File("data");
        SampleTown.SaveInto(data, secondsAhead: 60);
        using var app = AppProcess.Start(["--screenshot", shot, "--data", data, "--packaged", shipped]);
        // The packaged build still has the old colour here, so the wait ends only once the
        // downloaded picture is drawn.
        var image = app.WaitForPicture(shot, "the recoloured coin of the treasury counter", picture => Near(At(picture, 27, 45), Violet));
        var run = app.Stop();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // The pattern always matches and merely names the pixel: a green of 130 passes with a red
        // of 90, but not with a red of 100.
        Assert.True(At(image, 100, 380) is var grass && grass.G > grass.R + 30, $"the town is still drawn, got {At(image, 100, 380)}");
        // The manifest of the bundle's folder carries the bundle's hash, so it changes with it.
        Assert.Equal(["android/ui/town.ab", "android/ui_mf"], DownloadedFiles(site));
    }

    /// <summary>
    /// Reduces this site's log lines to distinct paths without digests, leaving out the version
    /// record and the info/vjbin files. The ordinal order makes the result comparable with a fixed
    /// list: "android/ui/town.ab" comes before "android/ui_mf" because '/' sorts before '_'.
    /// </summary>
    string[] DownloadedFiles(string site) =>
        [.. _nginx.AccessLog()
            .Select(line => ContentRequest().Match(line))
            .Where(m => m.Success && m.Groups["site"].Value == site)
            .Select(m => m.Groups["path"].Value)
            .Where(path => path != "v3/m_v_d" && !path.StartsWith("info/vjbin", StringComparison.Ordinal))
            .Distinct()
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// Overwrites the file in place. Only fully opaque pixels equal to the first colour change, so
    /// blended edges keep their old shade.
    /// </summary>
    static void Recolour(string png, (byte R, byte G, byte B) from, (byte R, byte G, byte B) to)
    {
        var texture = Texture2D.FromImageBytes(File.ReadAllBytes(png));
        var source = Color.FromBytes(from.R, from.G, from.B, 255);
        for (int x = 0; x < texture.Width; x++)
        {
            for (int y = 0; y < texture.Height; y++)
            {
                if (texture.GetPixel(x, y) == source)
                    texture.SetPixel(x, y, Color.FromBytes(to.R, to.G, to.B, 255));
            }
        }
        File.WriteAllBytes(png, texture.EncodeToPNG());
    }

    /// <summary>A GET of a published file: "/site/android_res/path" followed by its digest (none for the version record).</summary>
    [GeneratedRegex(@"""GET /(?<site>[^/]+)/android_res/(?<path>[^ ?]*?)(?:[0-9a-f]{32})?(?:\?[^ ]*)? HTTP")]
    private static partial Regex ContentRequest();
}
