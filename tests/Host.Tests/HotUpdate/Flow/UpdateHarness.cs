using System.Diagnostics;
using Core.Resource;
using Engine;
using HotUpdate;

namespace Host.Tests.HotUpdate.Flow;

/// <summary>
/// Fresh packaged and writable roots, the host configured against a content URL, and the update flow
/// run headless frame by frame with a frame bound and a wall-clock bound.
/// </summary>
public sealed class UpdateHarness : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("update-").FullName;

    public UpdateHarness(string contentUrl, string appVersion = "1.0.0")
    {
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Writable);
        Application.Configure(new ApplicationOptions { PackagedDataPath = Packaged, PersistentDataPath = Writable, DeviceIdentifier = "test", Version = appVersion });
        FileUtil.SetReadOnlyDirectory(Packaged + "/");
        FileUtil.SetWriteDirectory(Writable + "/");
        HostSettings.Current = new HostSettings { GameWord = PublishedContent.GameWord, HttpGetIdleTimeoutSeconds = 5 };
        AppConst.UpdateResUrl = contentUrl;
        AppConst.UpdateResUrl_mvd = contentUrl;
        AppConst.miniVersion = "";
        AppConst.isCanLog = true;
        World.Reset();
    }

    public string Packaged => Path.Combine(_folder, "packaged");

    public string Writable => Path.Combine(_folder, "data");

    public List<(PROGRESS_TAG Tag, long[]? Data)> Reports { get; } = [];

    public PROGRESS_TAG? Completed { get; private set; }

    /// <summary>Called with each report before it is recorded.</summary>
    public Action<PROGRESS_TAG, long[]?>? OnReport { get; set; }

    public int Count(PROGRESS_TAG tag) => Reports.Count(r => r.Tag == tag && r.Data is null);

    /// <summary>Starts the flow in a fresh world (a new process, as far as the flow can tell).</summary>
    public void Start()
    {
        World.Reset();
        StartAgain();
    }

    /// <summary>Starts the flow again on the same manager, as a boot scene loaded again does.</summary>
    public void StartAgain()
    {
        Reports.Clear();
        Completed = null;
        UpdateMgr.Instance.startUpdate((tag, data) =>
        {
            OnReport?.Invoke(tag, data);
            Reports.Add((tag, data));
        }, tag => Completed = tag);
    }

    /// <summary>Steps frames of one fixed step each until <paramref name="done"/> holds; false at a bound.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 5_000_000, double maxSeconds = 60)
    {
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < maxFrames && clock.Elapsed.TotalSeconds < maxSeconds; frame++)
        {
            if (done())
                return true;
            World.Current.Step(0.02f);
        }
        return done();
    }

    /// <summary>Runs until the flow completes or reports one of <paramref name="stops"/>.</summary>
    public bool RunToEnd(params PROGRESS_TAG[] stops) =>
        RunUntil(() => Completed is not null || Reports.Any(r => r.Data is null && stops.Contains(r.Tag)));

    public string WritableFile(string relative) => Path.Combine(Writable, relative);

    /// <summary>The names in the writable root's saved version list, in order.</summary>
    public List<string> SavedList()
    {
        var path = WritableFile(UpdateMgr.VersionListName);
        return File.Exists(path) ? VersionList.FromJson(ByteText.Decode(File.ReadAllText(path))).version_list.ConvertAll(i => i.n) : [];
    }

    public void Dispose()
    {
        World.Reset();
        FileUtil.SetReadOnlyDirectory("");
        FileUtil.SetWriteDirectory("");
        HostSettings.Current = new HostSettings();
        Directory.Delete(_folder, recursive: true);
    }
}
