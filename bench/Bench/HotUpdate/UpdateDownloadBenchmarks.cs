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
/// against a plain sequential HttpClient download of the same files. The run steps frames of one
/// fixed step without waiting, so the time measured is what the queue, the digest check and the
/// saves cost; the loop spins it counts are frames, not a measure of the queue's pacing (see
/// <see cref="PacedUpdateBenchmarks"/>).
/// </summary>
public class UpdateDownloadBenchmarks : UpdateFixture
{
    /// <summary>Frames the last update took, per file.</summary>
    public static double FramesPerFile { get; private set; }

    [GlobalCleanup]
    public override void Cleanup()
    {
        Console.WriteLine($"// frames of one fixed step per file in the last update: {FramesPerFile:0.00}");
        base.Cleanup();
    }

    [Benchmark(Baseline = true)]
    public async Task<long> SequentialHttpClient()
    {
        long total = 0;
        foreach (var url in Urls)
            total += (await Http.GetByteArrayAsync(url)).Length;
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
        CheckAllArrived();
        FramesPerFile = (double)steps / FileCount;
        return steps;
    }
}

/// <summary>
/// The same update paced like the window: 30 frames a second of real time, the world's fixed step
/// (0.02 s) inside them. The queue starts a request only in a fixed step that begins idle, so its
/// floor is two fixed steps per file; the baseline is that floor, the same paced frames for the
/// time of two fixed steps per file with nothing to do. The run also splits the files by where their
/// request started: in the last fixed step of a frame, or in an earlier one that runs back to back with
/// the next.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class PacedUpdateBenchmarks : UpdateFixture
{
    const float Frame = 1f / 30;

    /// <summary>Fixed steps the last paced update took, per file.</summary>
    public static double FixedStepsPerFile { get; private set; }

    /// <summary>The last paced update's files by where their request started.</summary>
    public static StartSplit Split { get; private set; }

    [GlobalCleanup]
    public override void Cleanup()
    {
        Console.WriteLine($"// fixed steps per file in the last paced update: {FixedStepsPerFile:0.00} (floor 2)");
        Console.WriteLine($"// started in a frame's last fixed step: {Split.InLastStep} files, {Split.StepsInLastStep:0.00} steps each");
        Console.WriteLine($"// started in an earlier fixed step of the frame: {Split.InEarlierStep} files, {Split.StepsInEarlierStep:0.00} steps each");
        base.Cleanup();
    }

    [Benchmark(Baseline = true, Description = "floor: 2 fixed steps per file, paced")]
    public int Floor()
    {
        int frames = (int)Math.Ceiling(2 * FileCount * World.Current.Clock.FixedDeltaTime / Frame);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 1; frame <= frames; frame++)
            Pace(clock, frame);
        return frames;
    }

    [Benchmark(Description = "update paced like the window")]
    public int PacedUpdate()
    {
        // Made before the managers, so its fixed step runs first in every step.
        var steps = new GameObject("fixed steps").AddComponent<FixedStepFrames>();
        var arrivals = new List<int>();
        PROGRESS_TAG? done = null;
        UpdateMgr.Instance.startUpdate(
            (tag, data) =>
            {
                if (tag == PROGRESS_TAG.UpdateListing && data is [long files, ..] && files > arrivals.Count)
                    arrivals.Add(steps.Frames.Count - 1);
            },
            tag => done = tag);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (done is null)
        {
            Pace(clock, ++frames);
            if (frames > 100_000)
                throw new TimeoutException("the update did not finish");
        }
        CheckAllArrived();
        FixedStepsPerFile = frames * Frame / World.Current.Clock.FixedDeltaTime / FileCount;
        Split = StartSplit.Of(steps.Frames, arrivals);
        return frames;
    }

    /// <summary>
    /// Files after the first, by whether their request started in the last fixed step of its frame, and the
    /// fixed steps from one file's arrival to the next in each group. The next request starts in the step
    /// after an arrival, since the queue starts one only in a step that begins idle.
    /// </summary>
    public readonly record struct StartSplit(int InLastStep, double StepsInLastStep, int InEarlierStep, double StepsInEarlierStep)
    {
        public static StartSplit Of(IReadOnlyList<int> frameOfStep, IReadOnlyList<int> arrivalSteps)
        {
            int inLast = 0, inEarlier = 0;
            long stepsLast = 0, stepsEarlier = 0;
            for (int i = 1; i < arrivalSteps.Count; i++)
            {
                int start = arrivalSteps[i - 1] + 1, steps = arrivalSteps[i] - arrivalSteps[i - 1];
                if (start + 1 >= frameOfStep.Count || frameOfStep[start + 1] != frameOfStep[start])
                    (inLast, stepsLast) = (inLast + 1, stepsLast + steps);
                else
                    (inEarlier, stepsEarlier) = (inEarlier + 1, stepsEarlier + steps);
            }
            return new StartSplit(inLast, (double)stepsLast / Math.Max(1, inLast), inEarlier, (double)stepsEarlier / Math.Max(1, inEarlier));
        }
    }

    /// <summary>The frame number of every fixed step run since it started.</summary>
    sealed class FixedStepFrames : Behaviour
    {
        public List<int> Frames { get; } = [];

        protected override void FixedUpdate() => Frames.Add(World.Current.Clock.FrameCount);
    }

    static void Pace(System.Diagnostics.Stopwatch clock, int frame)
    {
        World.Current.Step(Frame);
        var wait = TimeSpan.FromSeconds(frame * Frame) - clock.Elapsed;
        if (wait > TimeSpan.Zero)
            Thread.Sleep(wait);
    }
}

/// <summary>500 files of 8 KB, their version list and version record, served by a local nginx.</summary>
public abstract class UpdateFixture
{
    protected const int FileCount = 500;
    const int FileSize = 8 * 1024;
    const string GameWord = "benchgame";

    LocalNginx _nginx = null!;
    string _resUrl = "";
    string _data = "";

    protected string[] Urls { get; private set; } = [];

    protected HttpClient Http { get; } = new();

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
        Urls = [.. urls.Select(u => _resUrl + u)];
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

    public virtual void Cleanup()
    {
        Http.Dispose();
        _nginx.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [IterationSetup]
    public void FreshRoots() => UpdateRoots.Fresh(_data, _resUrl);

    protected static void CheckAllArrived()
    {
        if (UpdateMgr.Instance.cur_file_num != FileCount)
            throw new InvalidOperationException($"only {UpdateMgr.Instance.cur_file_num} files arrived");
    }
}
