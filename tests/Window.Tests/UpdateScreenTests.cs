/*
 * Publishes a signed update of 2 MB on a test nginx, packages a host whose config points at that
 * server's /slow address, and checks that the update screen draws its texts while the download
 * runs. One site and one package serve all four languages; the app starts once for each, with a
 * data folder of its own. The published list and the packaged config are signed with the same key,
 * whose public half goes into the package's settings. The picture has to be caught while the bar
 * is partly full, so the file's size and the server's rate must leave time for it.
 */
using System.Security.Cryptography;
using System.Text;
using Host;
using HotUpdate;
using LuaBinding.Loading;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The window shows the update screen while a real download from a rate-limited nginx runs.</summary>
public sealed class UpdateScreenTests : IClassFixture<NginxServer>, IDisposable
{
    const string GameWord = "windowgame";
    static readonly (byte, byte, byte) BarGreen = (0x6F, 0xC2, 0x4A);
    readonly NginxServer _nginx;
    readonly RSA _key = RSA.Create(1024);

    public UpdateScreenTests(NginxServer nginx) => _nginx = nginx;

    public void Dispose() => _key.Dispose();

    [WindowFact]
    public void TheUpdateScreenDrawsItsDownloadTextsInEachScript()
    {
        Assert.True(NginxServer.Binary is not null, NginxServer.MissingText);
        // The nginx server is shared through the class fixture, so a random folder name keeps this
        // site apart from others under its root.
        string site = "w" + Guid.NewGuid().ToString("N");
        PublishLargeFile(Path.Combine(_nginx.Root, site, "android_res"));
        using var temp = new TempFolder();
        string packaged = temp.File("packaged");
        Package(packaged, site);

        // The number goes into the stored language file, which must exist before the app starts;
        // the name only labels the failure messages.
        foreach (var (index, language) in new[] { (1, "English"), (2, "Simplified Chinese"), (8, "Arabic"), (14, "Thai") })
        {
            string data = temp.File("data" + index);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, StoredLanguage.FileName), index.ToString());
            string shot = temp.File($"update-{index}.png");

            using var app = AppProcess.Start(["--screenshot", shot, "--data", data, "--packaged", packaged]);
            // A byte count fills part of the bar and writes the download line and the percentage with it
            // (the bar is full before the screen first resets it).
            var image = app.WaitForPicture(shot, $"{language}: the bar partly filled",
                picture => Near(At(picture, 63, 491), BarGreen) && !Near(At(picture, 815, 491), BarGreen));
            var run = app.Stop();

            Assert.True(run.ExitCode == 0, $"{language}: exit {run.ExitCode}: {run.Error}{run.Output}");
            Assert.True(CountBright(image, 30, 440, 900, 40) > 60, $"{language}: the download line shows text pixels");
            Assert.True(CountBright(image, 818, 476, 90, 30) > 10, $"{language}: the percentage shows text pixels");
            Assert.False(File.Exists(Path.Combine(data, UpdateMgr.VersionRecordName)), $"{language}: the update was still running");
        }
    }

    void PublishLargeFile(string res)
    {
        var body = new byte[2 * 1024 * 1024];
        // The fixed seed gives the same bytes, and so the same hash, on every run.
        new Random(4).NextBytes(body);
        string md5 = Convert.ToHexStringLower(MD5.HashData(body));
        var list = new VersionList { version_list = [new VersionItem { n = "android/big.ab", m = md5, s = body.Length }] };
        string listText = ByteText.Encode(list.ToJson());
        // The digest and the signature are both taken over the encoded text, because those are the
        // bytes published, not the JSON behind them.
        string digest = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(listText)));
        Write(res, "android/big.ab" + md5, body);
        Write(res, UpdateMgr.VersionListName + digest, Encoding.ASCII.GetBytes(listText));
        Write(res, UpdateMgr.VersionListName + digest + VersionListSignature.Suffix, Encoding.ASCII.GetBytes(VersionListSignature.Sign(listText, _key)));
        // The record leads to the list by its digest, and the list to the file by its MD5, which
        // is also the end of the file's name. A change to the body or the list therefore has to
        // pass through all of these names.
        Write(res, UpdateMgr.VersionRecordName, Encoding.ASCII.GetBytes(ByteText.Encode($"0.0.0|2|{digest}|{GameWord}")));
    }

    void Package(string packaged, string site)
    {
        Directory.CreateDirectory(packaged);
        // The packaged fonts, as the play command ships them; without them the system's fonts draw.
        if (Directory.Exists(Repository.PackagedFonts))
            Folders.Copy(Repository.PackagedFonts, Path.Combine(packaged, "fonts"));
        new HostSettings { SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(_key), GameWord = GameWord, AnalyticsAppId = "0123456789ABCDEF0123456789ABCDEF", ApplicationIdentifier = "com.tallowmere.brasscanyon" }.Save(Path.Combine(packaged, HostSettings.FileName));
        string config = $$"""
            _h_c_ = { h = "127.0.0.1:{{_nginx.Port}}/slow", h_m = "127.0.0.1:{{_nginx.Port}}", d = "{{site}}", u = "https://store.test/app" }
            _t_s_ = { f_id = "--", i_id = "--", a_to = "--", h_id = "--", isDebug = false }
            """;
        // Signed with the key whose public half was saved in the settings above; a different key
        // here would break that pair.
        Write(packaged, "HotConfig.lu", ModuleSignature.Sign(Encoding.UTF8.GetBytes(config), _key));
    }

    static void Write(string root, string relative, byte[] data)
    {
        var path = Path.Combine(root, relative);
        // The relative path may hold folders, such as "android/", which have to exist before the
        // file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
