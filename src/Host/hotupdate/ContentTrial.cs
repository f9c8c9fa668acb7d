using System.Text.Json;
using Core.Resource;
using Engine.Diagnostics;
using Engine.IO;

namespace HotUpdate;

/// <summary>
/// The content version on trial since an update put it in, and the one that failed last. An update
/// keeps the files it displaces (<see cref="PreviousContent"/>); the version is on trial until the game's
/// first frame call returns, which releases them. A failed entry or first frame, or two starts in a
/// row that ended before that, roll the writable root back to the content that last started: the
/// packaged one, or the downloaded one kept. The record is a JSON file of the host's state folder,
/// written whole each time, so a process stopped at any point leaves the record before or after a step.
/// </summary>
public sealed class ContentTrial
{
    const string FileName = "content-trial.json";
    const int MaxRecordBytes = 16 * 1024 * 1024;

    /// <summary>Starts that may end before the first frame call returns; the next start rolls back.</summary>
    public const int MaxUnfinishedStarts = 2;

    static readonly JsonSerializerOptions s_json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>The content version on trial, as the updates that put it in found things.</summary>
    public sealed class Trial
    {
        public int Version { get; set; }
        public string List { get; set; } = "";
        /// <summary>The version that last started, which a rollback returns to.</summary>
        public int From { get; set; }
        /// <summary>Entries begun since the update without an outcome.</summary>
        public int Starts { get; set; }
        public bool RollingBack { get; set; }
        /// <summary>Whether the content that last started had its own list and record on the writable root.</summary>
        public bool HadList { get; set; }
        public bool HadRecord { get; set; }
        /// <summary>Every writable-root name the updates may have written.</summary>
        public List<string> Written { get; set; } = [];
        /// <summary>Those of them that the content that last started did not have on the writable root.</summary>
        public List<string> Absent { get; set; } = [];
    }

    /// <summary>A content version by its number and the digest naming its list.</summary>
    public sealed record FailedVersion(int Version, string List);

    sealed class Record
    {
        public Trial? Trial { get; set; }
        public FailedVersion? Failed { get; set; }
    }

    Record _record;
    readonly HashSet<string> _written = new(StringComparer.Ordinal);
    readonly HashSet<string> _absent = new(StringComparer.Ordinal);

    ContentTrial(Record record)
    {
        _record = record;
        if (record.Trial is { } trial)
        {
            _written.UnionWith(trial.Written);
            _absent.UnionWith(trial.Absent);
        }
    }

    public static string FilePath => Path.Combine(HostStateFiles.FolderPath, FileName);

    /// <summary>Reads the record; a missing one is empty, and so, with a warning, is an unreadable one.</summary>
    public static ContentTrial Open()
    {
        if (!File.Exists(FilePath))
            return new ContentTrial(new Record());
        try
        {
            return new ContentTrial(JsonSerializer.Deserialize<Record>(RegularFile.ReadAllBytes(FilePath, MaxRecordBytes), s_json) ?? new Record());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning("[ContentTrial] the record of the content on trial is unreadable and starts afresh: " + e.Message);
            return new ContentTrial(new Record());
        }
    }

    /// <summary>The version on trial, or null.</summary>
    public Trial? Current => _record.Trial;

    public FailedVersion? Failed => _record.Failed;

    /// <summary>True for the version that failed to start last: it is not downloaded again.</summary>
    public bool Refuses(int version, string list) => _record.Failed == new FailedVersion(version, list);

    /// <summary>
    /// Before an update's first file goes in: keeps the list and record of the content that last
    /// started (unless a trial is on already, whose ones stay), and notes which of <paramref name="names"/>
    /// it lacks on the writable root.
    /// </summary>
    public void BeginDownload(int from, int version, string list, IEnumerable<string> names)
    {
        if (_record.Trial is not { RollingBack: false } trial)
        {
            PreviousContent.Release();
            PreviousContent.KeepCopy(UpdateMgr.VersionListName);
            PreviousContent.KeepCopy(UpdateMgr.VersionRecordName);
            trial = new Trial
            {
                From = from,
                HadList = FileUtil.FileExist(UpdateMgr.VersionListName, FileUtil.DirectoryType.WritePath),
                HadRecord = FileUtil.FileExist(UpdateMgr.VersionRecordName, FileUtil.DirectoryType.WritePath),
            };
            _written.Clear();
            _absent.Clear();
        }
        foreach (string name in names)
        {
            if (_written.Add(name) && !File.Exists(FileUtil.GetWritePath(name)))
                _absent.Add(name);
        }
        trial.Version = version;
        trial.List = list;
        trial.Starts = 0;
        _record.Trial = trial;
        Save();
    }

    /// <summary>Before the update's file <paramref name="name"/> goes in place: keeps the file of the content that last started.</summary>
    public void Keep(string name)
    {
        if (_record.Trial is not null && _written.Contains(name) && !_absent.Contains(name))
            PreviousContent.Keep(name);
    }

    /// <summary>
    /// At start, before the flow reads the local content: finishes a rollback a stopped process began,
    /// or rolls back after <see cref="MaxUnfinishedStarts"/> starts that ended before the first frame;
    /// with no trial on, drops what an earlier one may have left kept. True when it rolled back.
    /// </summary>
    public bool Resolve()
    {
        switch (_record.Trial)
        {
            case null:
                if (Directory.Exists(PreviousContent.Folder))
                    PreviousContent.Release();
                return false;
            case { RollingBack: true }:
                RollBack("a rollback that was under way");
                return true;
            case { Starts: >= MaxUnfinishedStarts } trial:
                RollBack($"the host ended {trial.Starts} times in a row before the game's first frame");
                return true;
            default:
                return false;
        }
    }

    /// <summary>Before the entry module runs: counts the start of a version on trial; false when none is.</summary>
    public bool Arm()
    {
        if (_record.Trial is not { RollingBack: false } trial)
            return false;
        trial.Starts++;
        Save();
        return true;
    }

    /// <summary>The version on trial started: it is the one to return to from now on, and the kept files go.</summary>
    public void Confirm()
    {
        if (_record.Trial is not { } trial)
            return;
        EngineLog.Info($"[ContentTrial] content version {trial.Version} started: it is the good one");
        _record.Trial = null;
        Save();
        PreviousContent.Release();
    }

    /// <summary>Returns the writable root to the content that last started; <paramref name="error"/> says why.</summary>
    public void RollBack(string error)
    {
        foreach (var _ in RollBackSteps(error))
        {
        }
    }

    /// <summary>
    /// The rollback one step at a time, each a move, a deletion or a whole write of the record that a
    /// process may stop after; the next start's <see cref="Resolve"/> takes it up again from the record.
    /// </summary>
    public IEnumerable<string> RollBackSteps(string error)
    {
        if (_record.Trial is not { } trial)
            yield break;
        EngineLog.Error($"[ContentTrial] content version {trial.Version} failed to start: {error}; back to version {trial.From}");
        if (!trial.RollingBack)
        {
            trial.RollingBack = true;
            Save();
            yield return "record";
        }
        foreach (string name in trial.Written)
        {
            if (Restore(name, deleteOtherwise: _absent.Contains(name)))
                yield return name;
        }
        foreach (var (name, had) in new[] { (UpdateMgr.VersionListName, trial.HadList), (UpdateMgr.VersionRecordName, trial.HadRecord), (UpdateMgr.UpdatingTagName, false) })
        {
            if (Restore(name, deleteOtherwise: !had))
                yield return name;
        }
        _record.Trial = null;
        _record.Failed = new FailedVersion(trial.Version, trial.List);
        Save();
        yield return "record";
        PreviousContent.Release();
    }

    /// <summary>A new application package starts from its own content: the record and the kept files go.</summary>
    public static void Discard()
    {
        try
        {
            if (File.Exists(FilePath))
                File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[ContentTrial] the record could not be deleted: " + e.Message);
        }
        PreviousContent.Release();
    }

    // The kept copy back in place, or the update's file deleted when the content that last started had none; true when a file changed.
    static bool Restore(string name, bool deleteOtherwise) =>
        PreviousContent.Restore(name) || (deleteOtherwise && FileUtil.Fremove(name));

    void Save()
    {
        if (_record.Trial is { } trial)
        {
            trial.Written = [.. _written];
            trial.Absent = [.. _absent];
        }
        try
        {
            AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_record, s_json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[ContentTrial] the record of the content on trial could not be written: " + e.Message);
        }
    }
}
