using System.Diagnostics;
using HotUpdate;

namespace Host.Tests.HotUpdate.Flow;

[Collection("Nginx")]
public sealed class InterruptedUpdateTests(NginxServer nginx)
{
    const int FileCount = 60;
    const int FileSize = 20_000;

    [NginxTheory]
    [InlineData(1)]
    [InlineData(6)]
    public void AHostKilledMidDownloadResumesAndFetchesOnlyWhatIsMissing(int downloads)
    {
        string site = "t" + Guid.NewGuid().ToString("N");
        var server = new PublishedContent(Path.Combine(nginx.Root, site, "android_res"));
        var files = Enumerable.Range(0, FileCount).ToDictionary(i => $"v/f{i:D2}.ab", i => PublishedContent.Bytes(FileSize, i));
        server.Publish(9, files);
        using var run = new UpdateHarness(nginx.BaseUrl + site + "/android_res/");
        HostSettings.Current = HostSettings.Current with { UpdateDownloads = downloads };

        // Past the second checkpoint, which rewrites the list laid out at the first in place.
        int reached = KillDuringDownload(run, killAfterFiles: 44, downloads);

        var saved = run.SavedList();
        Assert.InRange(saved.Count, 40, reached);
        Assert.True(File.Exists(run.WritableFile(UpdateMgr.UpdatingTagName)));
        // Every file under its own name is whole, whether the list has it yet or not.
        foreach (var (name, data) in files)
        {
            if (File.Exists(run.WritableFile(name)) || saved.Contains(name))
                Assert.Equal(data, File.ReadAllBytes(run.WritableFile(name)));
        }

        // What a kill during a download leaves beside the file it was replacing.
        string abandoned = run.WritableFile("v/f59.ab.k0q2c4lz.x1y.tmp");
        File.WriteAllBytes(abandoned, [1, 2, 3]);

        run.Start();
        Assert.True(run.RunToEnd());

        Assert.Equal(PROGRESS_TAG.UpdateOk, run.Completed);
        Assert.Equal([0L, FileCount - saved.Count], run.Reports.First(r => r.Tag == PROGRESS_TAG.UpdateListing && r.Data is not null).Data!);
        foreach (var (name, data) in files)
            Assert.Equal(data, File.ReadAllBytes(run.WritableFile(name)));
        Assert.False(File.Exists(run.WritableFile(UpdateMgr.UpdatingTagName)));
        Assert.Empty(Directory.EnumerateFiles(run.Writable, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>Runs the flow in a child host process and kills it once enough files are in.</summary>
    static int KillDuringDownload(UpdateHarness run, int killAfterFiles, int downloads)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { typeof(UpdateHostProgram).Assembly.Location, UpdateHostProgram.Command, run.Packaged, run.Writable, Host.AppConst.UpdateResUrl, downloads.ToString(), killAfterFiles.ToString() })
            start.ArgumentList.Add(argument);
        using var child = Process.Start(start)!;
        _ = child.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < killAfterFiles)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the child host made no progress");
            var line = child.StandardOutput.ReadLine();
            Assert.NotNull(line);
            Assert.DoesNotContain("completed", line);
            if (line.StartsWith("files ", StringComparison.Ordinal))
                done = int.Parse(line.Split(' ')[1]);
        }
        child.Kill();
        child.WaitForExit();
        // The lines the child printed before the kill that the loop above did not read.
        foreach (string line in child.StandardOutput.ReadToEnd().Split('\n'))
        {
            if (line.StartsWith("files ", StringComparison.Ordinal))
                done = int.Parse(line.Split(' ')[1]);
        }
        return done;
    }
}
