using Core.Resource;
using HotUpdate;

namespace Host.Tests.HotUpdate.Flow;

[Collection("Nginx")]
public sealed class ContentRollbackStepTests(NginxServer nginx)
{
    [NginxFact]
    public void ARollbackStoppedAfterAnyStepIsFinishedByTheNextStart()
    {
        string site = "k" + Guid.NewGuid().ToString("N");
        var server = new PublishedContent(Path.Combine(nginx.Root, site, "android_res"));
        using var run = new UpdateHarness(nginx.BaseUrl + site + "/android_res/");
        server.Publish(2, new Dictionary<string, byte[]>
        {
            ["v/kept.ab"] = PublishedContent.Bytes(3000, 1),
            ["v/replaced.ab"] = PublishedContent.Bytes(3000, 2),
        });
        RunFlow(run);
        ContentTrial.Open().Confirm();
        var good = Snapshot(run.Writable);

        server.Publish(3, new Dictionary<string, byte[]>
        {
            ["v/kept.ab"] = PublishedContent.Bytes(3000, 1),
            ["v/replaced.ab"] = PublishedContent.Bytes(3000, 3),
            ["v/added.ab"] = PublishedContent.Bytes(3000, 4),
        });
        RunFlow(run);
        // Two starts of version 3 that never reached their first frame.
        for (int start = 0; start < ContentTrial.MaxUnfinishedStarts; start++)
            ContentTrial.Open().Arm();
        string updated = Path.Combine(Path.GetTempPath(), "rollback-" + Guid.NewGuid().ToString("N"));
        CopyFolder(run.Writable, updated);
        Assert.NotEqual(good, Snapshot(run.Writable));

        try
        {
            int steps = ContentTrial.Open().RollBackSteps("test").Count();
            Assert.True(steps >= 5, $"{steps} steps");
            for (int stopAfter = 0; stopAfter <= steps; stopAfter++)
            {
                Directory.Delete(run.Writable, recursive: true);
                CopyFolder(updated, run.Writable);
                _ = ContentTrial.Open().RollBackSteps("test").Take(stopAfter).Count();

                Assert.Equal(stopAfter < steps, ContentTrial.Open().Resolve());
                Assert.Equal(good, Snapshot(run.Writable));
                Assert.False(Directory.Exists(PreviousContent.Folder), $"stopped after {stopAfter}: the kept copy is released");
                Assert.True(ContentTrial.Open() is { Current: null } record && record.Refuses(3, server.ListName[UpdateMgr.VersionListName.Length..]),
                    $"stopped after {stopAfter}: version 3 is the failed one");
            }
        }
        finally
        {
            Directory.Delete(updated, recursive: true);
        }
    }

    static void RunFlow(UpdateHarness run)
    {
        run.Start();
        Assert.True(run.RunToEnd());
        Assert.Equal(PROGRESS_TAG.UpdateOk, run.Completed);
    }

    // Every file of the writable root outside the engine's and the host's own folders, with its content.
    static SortedDictionary<string, string> Snapshot(string root) => new(
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(root, path))
            .Where(name => !name.StartsWith(".engine", StringComparison.Ordinal) && !name.StartsWith(HostStateFiles.FolderName, StringComparison.Ordinal))
            .ToDictionary(name => name, name => Convert.ToHexString(File.ReadAllBytes(Path.Combine(root, name)))),
        StringComparer.Ordinal);

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
