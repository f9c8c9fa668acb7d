using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Core.Resource;
using HotUpdate;

namespace Bench.HotUpdate;

/// <summary>
/// The local list saved at the update's checkpoints (every 20 files), against rewriting the whole list
/// at each of them as the host used to: one checkpoint when the list holds <see cref="Entries"/>
/// entries, and all checkpoints of an update of <see cref="Entries"/> new files.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5)]
public class CheckpointBenchmarks
{
    const string Name = "info/vjbin";
    const int Every = UpdateMgr.CheckpointFiles;

    string _root = "";
    List<VersionItem> _updates = [];
    readonly List<string> _order = [];
    readonly Dictionary<string, VersionItem> _present = new(StringComparer.Ordinal);
    readonly CheckpointedListFile _file = new(Name);

    [Params(500, 20_000)]
    public int Entries { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("checkpoint-bench-").FullName;
        FileUtil.SetWriteDirectory(_root);
        _updates = [.. Enumerable.Range(0, Entries).Select(i => new VersionItem
        {
            n = $"android/res/town/f{i:D5}.ab",
            m = (i * 2_654_435_761L).ToString("x16") + (i * 40_503L).ToString("x16"),
            s = 1_000 + i * 37,
        })];
        // Every file of the update is in and saved: one checkpoint stands for any that follows.
        Restart();
        foreach (var item in _updates)
            SetPresent(item);
        _file.Save(_order, _present);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    // One checkpoint: the update's last 20 files have just arrived again in a list of all its files.
    [Benchmark(Baseline = true, Description = "one checkpoint, whole list rewritten")]
    [BenchmarkCategory("one")]
    public void OneCheckpointWholeList()
    {
        for (int i = _updates.Count - Every; i < _updates.Count; i++)
            SetPresent(_updates[i]);
        SaveWholeList();
    }

    [Benchmark(Description = "one checkpoint, changed entries in place")]
    [BenchmarkCategory("one")]
    public void OneCheckpoint()
    {
        for (int i = _updates.Count - Every; i < _updates.Count; i++)
            SetPresent(_updates[i]);
        _file.Save(_order, _present);
    }

    [Benchmark(Baseline = true, Description = "every checkpoint of the update, whole list rewritten")]
    [BenchmarkCategory("update")]
    public void UpdateWholeList()
    {
        Restart();
        for (int i = 0; i < _updates.Count; i++)
        {
            SetPresent(_updates[i]);
            if ((i + 1) % Every == 0)
                SaveWholeList();
        }
    }

    [Benchmark(Description = "every checkpoint of the update, changed entries in place")]
    [BenchmarkCategory("update")]
    public void Update()
    {
        Restart();
        for (int i = 0; i < _updates.Count; i++)
        {
            SetPresent(_updates[i]);
            if ((i + 1) % Every == 0)
                _file.Save(_order, _present);
        }
    }

    void Restart()
    {
        _order.Clear();
        _present.Clear();
        _file.Begin(_updates);
    }

    void SetPresent(VersionItem item)
    {
        if (!_present.ContainsKey(item.n))
            _order.Add(item.n);
        _present[item.n] = item;
        _file.Changed(item.n);
    }

    // The former checkpoint: the whole list serialised, turned into byte text and saved through a temporary file.
    void SaveWholeList()
    {
        var list = new VersionList { version_list = [.. _order.Select(n => _present[n])] };
        FileUtil.Save(ByteText.Encode(list.ToJson()), Name);
    }
}
