/*
 * Publishes a packaged folder with ContentPublisher and then lets the real update download it, so
 * the publisher is judged by the code that reads its output. The usual path is: save the settings
 * and files into run.Packaged, publish below nginx's root, put the shipped record in the writable
 * folder as the install marker, then start the run and compare what it saved. The last test needs
 * no server and compares the tool's defaults with the sample game's configuration.
 */
using System.Security.Cryptography;
using Host.Tests.Support;
using HotUpdate;
using LuaBinding.Loading;
using Tools.Content;

namespace Host.Tests.HotUpdate.Flow;

/// <summary>
/// The tests share one server, so each publishes below its own folder; a version left by another
/// test would change the numbers expected here.
/// </summary>
[Collection("Nginx")]
public sealed class ContentPublisherTests(NginxServer nginx)
{
    [NginxFact]
    public void APublishedVersionIsWhatTheUpdateDownloadsAndTheNumberMovesOnlyWithTheContent()
    {
        // The path has to match the site folder and the game directory given to the publisher
        // below, or the update finds nothing.
        using var run = new UpdateHarness(nginx.BaseUrl + "published/town/android_res/");
        string packaged = run.Packaged;
        new HostSettings { GameWord = PublishedContent.GameWord }.Save(Path.Combine(packaged, HostSettings.FileName));
        Write(packaged, "town/ui.lu", "first");
        Write(packaged, "fonts/face.ttf", "font");
        string site = Path.Combine(nginx.Root, "published");
        var publisher = new ContentPublisher(packaged, site, "town");

        Write(packaged, "v/art.ab", "art");
        Assert.Equal(1, publisher.Publish(null, "0.0.0", ship: false));
        // Of the three files only this one is listed: "v/art.ab" and "fonts/face.ttf" are not.
        Assert.Equal(["town/ui.lu"], publisher.OutsideDiscardedFolders);
        // The same content again keeps number 1.
        Assert.Equal(1, publisher.Publish(null, "0.0.0", ship: false));
        // Kept while the package is at version 1, to serve below as the record the installation
        // came with.
        string shippedRecord = File.ReadAllText(Path.Combine(packaged, UpdateMgr.VersionRecordName));

        Write(packaged, "town/ui.lu", "second");
        Assert.Equal(2, publisher.Publish(null, "0.0.0", ship: false));
        // Publishing version 2 without shipping it leaves the record inside the package at version
        // 1.
        Assert.Equal(shippedRecord, File.ReadAllText(Path.Combine(packaged, UpdateMgr.VersionRecordName)));

        // Makes the run an installation of version 1, so that version 2 on the server is newer. It
        // has to be written before Start.
        File.WriteAllText(run.WritableFile(UpdateMgr.InstallMarkerName), shippedRecord);
        run.Start();
        Assert.True(run.RunToEnd());

        Assert.Equal(PROGRESS_TAG.UpdateOk, run.Completed);
        // The font was in the package too, but the update doesn't save it.
        Assert.Equal(["town/ui.lu", "v/art.ab"], run.SavedList());
        Assert.Equal("second", File.ReadAllText(run.WritableFile("town/ui.lu")));
        // The second field of the decoded record is the version number.
        Assert.StartsWith("0.0.0|2|", ByteText.Decode(File.ReadAllText(run.WritableFile(UpdateMgr.VersionRecordName))));
    }

    [NginxFact]
    public void APackageThatChecksSignaturesIsPublishedWithItsListSignedByThePairOfItsKey()
    {
        using var run = new UpdateHarness(nginx.BaseUrl + "signed/town/android_res/");
        using var key = RSA.Create(1024);
        using var other = RSA.Create(1024);
        var settings = new HostSettings { GameWord = PublishedContent.GameWord, SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(key) };
        settings.Save(Path.Combine(run.Packaged, HostSettings.FileName));
        Write(run.Packaged, "v/art.ab", "art");
        string site = Path.Combine(nginx.Root, "signed");

        // A package whose settings hold a public key is refused without a private key, and on the
        // next line with one from another pair.
        Assert.Contains("--keys", Assert.Throws<InvalidDataException>(() => new ContentPublisher(run.Packaged, site, "town").Publish(null, "0.0.0", ship: false)).Message);
        Assert.Contains("not the pair", Assert.Throws<InvalidDataException>(() => new ContentPublisher(run.Packaged, site, "town", other).Publish(null, "0.0.0", ship: false)).Message);
        var publisher = new ContentPublisher(run.Packaged, site, "town", key);
        publisher.Publish(null, "0.0.0", ship: false);
        Write(run.Packaged, "v/art.ab", "new art");
        // The number is 2 after one successful publish, so the two refused attempts used none up.
        Assert.Equal(2, publisher.Publish(null, "0.0.0", ship: false));

        // The running host needs the public key as well, so that the update checks the list's
        // signature. Set after the harness is made and before Start.
        HostSettings.Current = HostSettings.Current with { SignaturePublicKey = settings.SignaturePublicKey };
        run.Start();
        Assert.True(run.RunToEnd(PROGRESS_TAG.NotNetwork));
        Assert.Equal(PROGRESS_TAG.UpdateOk, run.Completed);
        Assert.Equal("new art", File.ReadAllText(run.WritableFile("v/art.ab")));
    }

    [NginxTheory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void TheFirstVersionOnANewSiteIsNewerThanTheShippedOneWhenTheContentDiffers(bool changed, int expected)
    {
        // A new name for each row, so the publisher finds no earlier version on the site.
        string site = "t" + Guid.NewGuid().ToString("N");
        using var run = new UpdateHarness(nginx.BaseUrl + site + "/town/android_res/");
        string packaged = run.Packaged;
        new HostSettings { GameWord = PublishedContent.GameWord }.Save(Path.Combine(packaged, HostSettings.FileName));
        Write(packaged, "v/ui.lu", "shipped");
        // Publishing to a separate site gives the package a record of version 1 and leaves the
        // site under test empty.
        Assert.Equal(1, new ContentPublisher(packaged, Path.Combine(nginx.Root, site + "-old"), "town").Publish(null, "0.0.0", ship: false));
        string shippedRecord = File.ReadAllText(Path.Combine(packaged, UpdateMgr.VersionRecordName));

        if (changed)
            Write(packaged, "v/ui.lu", "edited");
        // On the empty site the publisher has only the package's own record to compare with.
        // Unchanged content stays at 1; edited content gets 2, as with 1 it would carry the same
        // number as the installed version.
        Assert.Equal(expected, new ContentPublisher(packaged, Path.Combine(nginx.Root, site), "town").Publish(null, "0.0.0", ship: false));

        File.WriteAllText(run.WritableFile(UpdateMgr.InstallMarkerName), shippedRecord);
        run.Start();
        Assert.True(run.RunToEnd());
        Assert.Equal(PROGRESS_TAG.UpdateOk, run.Completed);
        // Only the edited file is downloaded; with unchanged content the update ends well and
        // saves nothing.
        Assert.Equal(changed ? ["v/ui.lu"] : [], run.SavedList());
    }

    [Fact]
    public void TheToolsDefaultSiteFolderAndPortAreTheOnesTheSampleGameReads()
    {
        string hotConfig = File.ReadAllText(Path.Combine(Repository.Content, "HotConfig.lua"));

        // Compared as exact text, spaces included, so a change of layout in HotConfig.lua fails
        // this as a change of value would.
        Assert.Contains($"h = \"127.0.0.1:{ContentCommands.DefaultPort}\"", hotConfig);
        Assert.Contains($"d = \"{ContentCommands.DefaultGameDirectory}\"", hotConfig);
    }

    static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
