using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Core.Resource;
using Engine;
using Host;
using HotUpdate;

namespace Bench.HotUpdate;

/// <summary>
/// A whole update from a local nginx, paced like the window (30 frames a second of real time), with
/// <c>updateDownloads</c> 6 and 1, against a plain HttpClient fetching the same files with 6 requests
/// at once. Each iteration starts from an empty writable root and ends with the frame that completes
/// the update. The version record and the list go through the HTTP queue, which starts a request in
/// one fixed step and ends it in a later one, so each takes a frame: the paced update has a floor of
/// two frames before any file and a third for the files. The run also prints the download phase alone,
/// from the first file handed out to the end.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ParallelUpdateBenchmarks
{
    const float Frame = 1f / 30;
    const string GameWord = "benchgame";
    const int Concurrency = 6;

    LocalNginx _nginx = null!;
    string _resUrl = "";
    string _data = "";
    string[] _urls = [];
    int _fileCount;
    readonly System.Net.Http.HttpClient _http = new();

    [Params("500 x 8 KB", "20 x 1 MiB")]
    public string Files { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        (_fileCount, int size) = Files == "500 x 8 KB" ? (500, 8 * 1024) : (20, 1024 * 1024);
        _nginx = new LocalNginx();
        string res = Path.Combine(_nginx.Root, "town", "android_res");
        var list = new VersionList();
        var random = new Random(7);
        for (int i = 0; i < _fileCount; i++)
        {
            var data = new byte[size];
            random.NextBytes(data);
            string name = $"android/bench/f{i:D3}.ab", md5 = Convert.ToHexStringLower(MD5.HashData(data));
            list.version_list.Add(new VersionItem { n = name, m = md5, s = size });
            Write(res, name + md5, data);
        }
        string listText = ByteText.Encode(list.ToJson());
        string digest = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(listText)));
        Write(res, UpdateMgr.VersionListName + digest, Encoding.ASCII.GetBytes(listText));
        Write(res, UpdateMgr.VersionRecordName, Encoding.ASCII.GetBytes(ByteText.Encode($"1.0.0|2|{digest}|{GameWord}")));
        _resUrl = $"http://127.0.0.1:{_nginx.Port}/town/android_res/";
        _urls = [.. list.version_list.Select(item => _resUrl + item.n + item.m)];
        _data = Directory.CreateTempSubdirectory("bench-parallel-").FullName;
        AppConst.isCanLog = false;
    }

    readonly Dictionary<int, List<double>> _downloadPhases = [];

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (downloads, phases) in _downloadPhases)
            Console.WriteLine($"// {Files}, updateDownloads {downloads}: download phase {phases.Order().ElementAt(phases.Count / 2):0.0} ms (median of {phases.Count})");
        _http.Dispose();
        _nginx.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [IterationSetup]
    public void FreshRoots() => UpdateRoots.Fresh(_data, _resUrl);

    [Benchmark(Baseline = true, Description = "plain HttpClient, 6 requests at once")]
    public async Task<long> PlainHttpClient()
    {
        long total = 0;
        await Parallel.ForEachAsync(_urls, new ParallelOptions { MaxDegreeOfParallelism = Concurrency }, async (url, cancel) =>
            Interlocked.Add(ref total, (await _http.GetByteArrayAsync(url, cancel)).Length));
        return total;
    }

    [Benchmark(Description = "update, updateDownloads 6, paced")]
    public int SixDownloads() => PacedUpdate(Concurrency);

    [Benchmark(Description = "update, updateDownloads 1, paced")]
    public int OneDownload() => PacedUpdate(1);

    int PacedUpdate(int downloads)
    {
        HostSettings.Current = new HostSettings { GameWord = GameWord, UpdateDownloads = downloads };
        PROGRESS_TAG? done = null;
        var clock = Stopwatch.StartNew();
        TimeSpan? downloading = null;
        UpdateMgr.Instance.startUpdate((tag, data) =>
        {
            if (tag == PROGRESS_TAG.UpdateListing && data is null)
                downloading = clock.Elapsed;
        }, tag => done = tag);
        int frames = 0;
        while (true)
        {
            World.Current.Step(Frame);
            frames++;
            if (done is not null)
                break;
            var wait = TimeSpan.FromSeconds(frames * Frame) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
                Thread.Sleep(wait);
            if (frames > 100_000)
                throw new TimeoutException("the update did not finish");
        }
        if (UpdateMgr.Instance.cur_file_num != _fileCount)
            throw new InvalidOperationException($"only {UpdateMgr.Instance.cur_file_num} files arrived");
        if (downloading is { } start)
            (_downloadPhases.TryGetValue(downloads, out var phases) ? phases : _downloadPhases[downloads] = []).Add((clock.Elapsed - start).TotalMilliseconds);
        return frames;
    }

    static void Write(string root, string relative, byte[] data)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
