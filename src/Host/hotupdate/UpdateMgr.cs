using System.Globalization;
using Core;
using Engine;
using Host;
using HotUpdate.Flow;
using Platform.Native;

namespace HotUpdate;

/// <summary>
/// The hot update: detects a new application package, checks the content server's version record,
/// compares version lists, downloads and verifies the changed files, saves progress at checkpoints and
/// reports completion. Runs on the main thread. The flow itself is an <see cref="UpdateFlow"/> of
/// states, from the <see cref="InstallCheck"/> to <see cref="Completed"/> or <see cref="Stopped"/>;
/// this is its face: the start, the reset, the counts and the version helpers.
/// </summary>
public sealed class UpdateMgr : PersistentSingleton<UpdateMgr>
{
    public const string VersionRecordName = "v3/m_v_d";
    public const string VersionListName = "info/vjbin";
    public const string InstallMarkerName = "_inst";
    public const string UpdatingTagName = "_updating_tag";
    public const int MaxVersionRecordLength = 500;
    /// <summary>The most bytes of version record read: room for <see cref="MaxVersionRecordLength"/> characters of UTF-8 and a byte-order mark.</summary>
    public const int MaxVersionRecordBytes = MaxVersionRecordLength * 4 + 3;
    /// <summary>Bytes a downloaded file may have beyond the size its list entry gives.</summary>
    public const long DownloadSizeMargin = 4096;
    public const int GiveUpAttempt = 5;
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);
    public const int CheckpointFiles = 20;
    public const long CheckpointBytes = 5_242_880;
    public const int TailFiles = 5;
    public const long TailBytes = 1_048_576;

    public int DOWN_CHANEL_MAX = 2;
    /// <summary>Compared with <see cref="DOWN_CHANEL_MAX"/> before each download; nothing changes it.</summary>
    public int curent_down_chanel;

    UpdateFlow? _flow;
    PresentFiles _present = new();
    // The game word outlives a reset, the other fields do not.
    string _game = "";

    UpdateRun? Run => _flow?.Run;

    /// <summary>Files present: the local list's and those downloaded in this run.</summary>
    public IReadOnlyDictionary<string, VersionItem> newVersionList => _present.Items;
    public int total_file_num => Run?.Progress.TotalFiles ?? 0;
    public int cur_file_num => Run?.Progress.FilesDone ?? 0;
    public long total_file_size => Run?.Progress.TotalBytes ?? 0;
    public long cur_file_size => Run?.Progress.BytesReceived ?? 0;
    public long record_last_file_num => Run?.Progress.FilesAtCheckpoint ?? 0;
    public long record_last_file_size => Run?.Progress.BytesAtCheckpoint ?? 0;
    public int request_mvd_times => Run?.Attempts ?? 0;
    public int down_index => Run?.Downloads?.DownIndex ?? -1;
    public List<VersionItem>? updateList => Run?.Updates;
    public IReadOnlyDictionary<string, long> updateSizeMap => Run?.Progress.Received ?? s_noBytes;
    public UpdateProgressCallBack? _onProgressCallBack => Run?.OnProgress;
    public UpdateCompleteCallBack? _onCompleteCallBack => Run?.OnComplete;
    public string m_v_d_all => Run?.Remote?.All ?? "";
    public int m_v_d_version => Run?.Remote?.Version ?? 0;
    public string m_v_d_md5 => Run?.Remote?.ListDigest ?? "";
    public string m_v_d_game => Run?.Remote?.Game ?? _game;

    static readonly Dictionary<string, long> s_noBytes = [];

    public static string stringTobin(string str) => ByteText.Encode(str);

    public static string binToString(string binStr) => ByteText.Decode(binStr);

    /// <summary>"?v=" and the local time as yyyymmddhhmmss, where each "mm" is the minute, as content servers expect.</summary>
    public static string getUrlTimeVersion() => getUrlTimeVersion(DateTime.Now);

    public static string getUrlTimeVersion(DateTime time) => "?v=" + time.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);

    /// <summary>True when the application version <paramref name="localV"/> is lower than <paramref name="miniV"/>, by up to four components.</summary>
    public static bool compareAppVersion(string localV, string miniV)
    {
        XDebug.Log(localV + " ——  " + miniV);
        var local = (localV ?? "").Split('.');
        var mini = (miniV ?? "").Split('.');
        for (int i = 0; i < 4; i++)
        {
            int order = CompareNumbers(Component(local, i), Component(mini, i));
            if (order != 0)
                return order < 0;
        }
        return false;

        // Digits of any length, without leading zeros; a component that is not all digits counts as 0,
        // so a malformed version cannot stop the flow.
        static string Component(string[] parts, int i) =>
            i < parts.Length && parts[i].Length > 0 && parts[i].All(char.IsAsciiDigit) ? parts[i].TrimStart('0') : "";

        static int CompareNumbers(string a, string b) =>
            a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b);
    }

    /// <summary>The application's version and the platform's build number, as compared with the minimum version.</summary>
    public static string LocalAppVersion() => Application.Version + "." + NativeActivity.GetBundleVersionCode();

    /// <summary>The remote items to download; also resets the record of present files to the local list.</summary>
    public List<VersionItem> compare_version_list(List<VersionItem> r_list, List<VersionItem> l_list) => _present.compare_version_list(r_list, l_list);

    /// <summary>
    /// Runs the whole flow once, from a clean state: a boot scene loaded again starts afresh, and
    /// results of requests an earlier run left in the queue are ignored.
    /// </summary>
    public void startUpdate(UpdateProgressCallBack? onProgressCallBack, UpdateCompleteCallBack? onCompleteCallBack)
    {
        ResetRun();
        _flow = new UpdateFlow(onProgressCallBack, onCompleteCallBack, _present, DOWN_CHANEL_MAX, () => curent_down_chanel >= DOWN_CHANEL_MAX);
        _flow.Start();
    }

    /// <summary>
    /// The wait before the attempt that follows failed attempt <paramref name="attempt"/>: none before the
    /// fifth, as the game starts there unless an update is pending; then one second, doubling up to
    /// <see cref="MaxRetryDelay"/>, so a pending update waiting for a server that is down retries gently.
    /// </summary>
    public static TimeSpan RetryDelay(int attempt) => attempt < GiveUpAttempt
        ? TimeSpan.Zero
        : TimeSpan.FromSeconds(Math.Min(MaxRetryDelay.TotalSeconds, Math.Pow(2, Math.Min(attempt - GiveUpAttempt, 16))));

    // Whatever a state waits for that no outcome announces: reads, the retry delay, the parallel downloads.
    protected override void Update() => _flow?.Advance();

    public override void clearInfo()
    {
        base.clearInfo();
        ResetRun();
    }

    void ResetRun()
    {
        if (_flow is not null)
        {
            _game = m_v_d_game;
            _flow.Stop();
            _flow = null;
        }
        _present = new PresentFiles();
        curent_down_chanel = 0;
    }
}
