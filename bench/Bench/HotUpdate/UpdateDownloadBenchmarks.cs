using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Core.Resource;
using Engine;
using Host;
using HotUpdate;

namespace Bench.HotUpdate;

/// <summary>
/// An update of 500 files of 8 KB from a local nginx through the one-at-a-time request queue,
/// against a plain sequential HttpClient download of the same files. The queue's floor is two fixed
/// steps per file; the run steps frames of one fixed step without waiting, so the time measured is
/// what the queue, the digest check and the saves cost beyond that floor.
/// </summary>
public class UpdateDownloadBenchmarks
{
    const int FileCount = 500;
    const int FileSize = 8 * 1024;
    const string GameWord = "benchgame";

    LocalNginx _nginx = null!;
    string _resUrl = "";
    string _data = "";
    string[] _urls = [];
    readonly HttpClient _http = new();

    /// <summary>Fixed steps the last update took, per file.</summary>
    public static double StepsPerFile { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _nginx = new LocalNginx();
        string res = Path.Combine(_nginx.Root, "town", "android_res");
        var list = new VersionList();
        var urls = new List<string>();
        var random = new Random(5);
        for (int i = 0; i < FileCount; i++)
        {
            var data = new byte[FileSize];
            random.NextBytes(data);
            string name = $"android/bench/f{i:D3}.ab", md5 = Convert.ToHexStringLower(MD5.HashData(data));
            list.version_list.Add(new VersionItem { n = name, m = md5, s = FileSize });
            Write(res, name + md5, data);
            urls.Add(name + md5);
        }
        string listText = ByteText.Encode(list.ToJson());
        string digest = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(listText)));
        Write(res, UpdateMgr.VersionListName + digest, Encoding.ASCII.GetBytes(listText));
        Write(res, UpdateMgr.VersionRecordName, Encoding.ASCII.GetBytes(ByteText.Encode($"1.0.0|2|{digest}|{GameWord}")));

        _resUrl = $"http://127.0.0.1:{_nginx.Port}/town/android_res/";
        _urls = [.. urls.Select(u => _resUrl + u)];
        _data = Directory.CreateTempSubdirectory("bench-update-").FullName;
        HostSettings.Current = new HostSettings { GameWord = GameWord };
        AppConst.isCanLog = false;
    }

    static void Write(string root, string relative, byte[] data)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// fixed steps per file in the last update: {StepsPerFile:0.00} (floor 2)");
        _http.Dispose();
        _nginx.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [IterationSetup]
    public void FreshRoots()
    {
        var writable = Path.Combine(_data, "w");
        if (Directory.Exists(writable))
            Directory.Delete(writable, recursive: true);
        Directory.CreateDirectory(writable);
        Application.Configure(new ApplicationOptions { PackagedDataPath = Path.Combine(_data, "p"), PersistentDataPath = writable, DeviceIdentifier = "bench" });
        FileUtil.SetReadOnlyDirectory(Path.Combine(_data, "p") + "/");
        FileUtil.SetWriteDirectory(writable + "/");
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = _resUrl;
        World.Reset();
    }

    [Benchmark(Baseline = true)]
    public async Task<long> SequentialHttpClient()
    {
        long total = 0;
        foreach (var url in _urls)
            total += (await _http.GetByteArrayAsync(url)).Length;
        return total;
    }

    [Benchmark]
    public int UpdateThroughQueue()
    {
        PROGRESS_TAG? done = null;
        UpdateMgr.Instance.startUpdate(null, tag => done = tag);
        int steps = 0;
        while (done is null)
        {
            World.Current.Step(World.Current.Clock.FixedDeltaTime);
            if (++steps > 1_000_000_000)
                throw new TimeoutException("the update did not finish");
        }
        if (UpdateMgr.Instance.cur_file_num != FileCount)
            throw new InvalidOperationException($"only {UpdateMgr.Instance.cur_file_num} files arrived");
        StepsPerFile = (double)steps / FileCount;
        return steps;
    }
}
