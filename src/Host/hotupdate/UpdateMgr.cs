using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Core;
using Core.Resource;
using Engine;
using Engine.Diagnostics;
using Engine.Networking;
using Host;
using Platform.Native;
using XHttp;

namespace HotUpdate;

/// <summary>
/// The hot update: detects a new application package, checks the content server's version record,
/// compares version lists, downloads and verifies the changed files through the HTTP queue, saves
/// progress at checkpoints and reports completion. Runs on the main thread.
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
    public int curent_down_chanel;
    public Dictionary<string, VersionItem> newVersionList = new(StringComparer.Ordinal);
    readonly List<string> _presentOrder = [];
    readonly CheckpointedListFile _listFile = new(VersionListName);
    public int total_file_num;
    public int cur_file_num;
    public long total_file_size;
    public long cur_file_size;
    public long record_last_file_num;
    public long record_last_file_size;
    public int request_mvd_times;
    public int down_index = -1;
    public List<VersionItem>? updateList;
    public Dictionary<string, long> updateSizeMap = new(StringComparer.Ordinal);
    public UpdateProgressCallBack? _onProgressCallBack;
    public UpdateCompleteCallBack? _onCompleteCallBack;
    public string m_v_d_all = "";
    public int m_v_d_version;
    public string m_v_d_md5 = "";
    public string m_v_d_game = "";
    int _running;
    int _ended;
    int _refused;
    bool _incompleteReported;
    int _generation;
    int _localVersion = -1;
    ContentTrial? _trial;
    DownloadScheduler? _downloads;
    long _completedBytes;
    readonly Dictionary<DownloadScheduler.Download, (Action<VersionItem> OnSuccess, Action<VersionItem> OnError, Action<VersionItem, long> OnProgress)> _downloadCallbacks = [];
    readonly Core.Util.RepeatedLog _versionCheckFailures = new(LogLevel.Info);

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

    /// <summary>
    /// Runs the whole flow once, from a clean state: a boot scene loaded again starts afresh, and
    /// results of requests an earlier run left in the queue are ignored.
    /// </summary>
    public void startUpdate(UpdateProgressCallBack? onProgressCallBack, UpdateCompleteCallBack? onCompleteCallBack)
    {
        ResetRun();
        _onProgressCallBack = onProgressCallBack;
        _onCompleteCallBack = onCompleteCallBack;
        ContentTrial.Open().Resolve();
        check_install(() =>
        {
            Progress(PROGRESS_TAG.CheckVersioning, null);
            check_version(() => StartCoroutine(LocalVersion(OnLocalVersion)));
        });
    }

    void OnLocalVersion(int localVersion, VersionList localList)
    {
        if (localVersion == m_v_d_version)
        {
            XDebug.Log("不需要更新。。。");
            Complete(PROGRESS_TAG.UpdateOk);
            return;
        }
        if (ContentTrial.Open().Refuses(m_v_d_version, m_v_d_md5))
        {
            EngineLog.Warning($"[UpdateMgr] content version {m_v_d_version} failed to start here: it is not downloaded again, the game starts with version {localVersion}");
            Complete(PROGRESS_TAG.UpdateOk);
            return;
        }
        _localVersion = localVersion;
        remoteVersionList(localList);
    }

    public void check_install(Action checkCallback) => StartCoroutine(CheckInstall(checkCallback));

    IEnumerator CheckInstall(Action checkCallback)
    {
        var shipped = WebRequest.Get(FileUtil.GetWWWReadOnlyPath(VersionRecordName)).Send();
        yield return shipped;
        string ver = shipped.Text;
        bool newPackage = true;
        if (FileUtil.FileExist(InstallMarkerName, FileUtil.DirectoryType.WritePath))
        {
            var marker = WebRequest.Get(FileUtil.GetWWWWritePath(InstallMarkerName)).Send();
            yield return marker;
            string instVer = marker.Text;
            XDebug.Log("版本ver, instVer：" + ver + " - " + instVer);
            newPackage = !string.Equals(ver, instVer, StringComparison.Ordinal);
        }
        if (newPackage)
        {
            var saved = WebRequest.Get(FileUtil.GetWWWWritePath(VersionListName)).Send();
            yield return saved;
            DownloadedContent.Discard(ReadList(saved.Text, "[UpdateMgr check_install]"));
            FileUtil.Save(ver, InstallMarkerName);
        }
        checkCallback();
    }

    public void check_version(Action checkCallBack) => checkRemoteAppVersion(checkCallBack);

    /// <summary>
    /// The wait before the attempt that follows failed attempt <paramref name="attempt"/>: none before the
    /// fifth, as the game starts there unless an update is pending; then one second, doubling up to
    /// <see cref="MaxRetryDelay"/>, so a pending update waiting for a server that is down retries gently.
    /// </summary>
    public static TimeSpan RetryDelay(int attempt) => attempt < GiveUpAttempt
        ? TimeSpan.Zero
        : TimeSpan.FromSeconds(Math.Min(MaxRetryDelay.TotalSeconds, Math.Pow(2, Math.Min(attempt - GiveUpAttempt, 16))));

    /// <summary>One attempt at the remote version record; a failure starts the next, after <see cref="RetryDelay"/>.</summary>
    public void checkRemoteAppVersion(Action callback)
    {
        request_mvd_times++;
        bool updating = FileUtil.FileExist(UpdatingTagName, FileUtil.DirectoryType.WritePath);
        XDebug.Log("新热更新逻辑1：" + request_mvd_times + "   " + (updating ? "True" : "False"));
        if (request_mvd_times == GiveUpAttempt && !updating)
        {
            XDebug.Log("新热更新逻辑2：" + request_mvd_times);
            Complete(PROGRESS_TAG.UpdateOk);
            return;
        }
        XDebug.Log("新热更新逻辑3：" + request_mvd_times);
        getMVDHttp(text => OnVersionRecord(text, callback), error =>
        {
            _versionCheckFailures.Write(error, "m_v_d:::" + error);
            RetryVersionCheck(callback);
        });
    }

    public void getMVDHttp(Action<string> onSuc, Action<string> onErr) =>
        http_get(AppConst.UpdateResUrl_mvd, VersionRecordName + getUrlTimeVersion(), onSuc, onErr, MaxVersionRecordBytes);

    void RetryVersionCheck(Action callback)
    {
        Progress(PROGRESS_TAG.NotNetwork, null);
        var delay = RetryDelay(request_mvd_times);
        if (delay == TimeSpan.Zero)
            checkRemoteAppVersion(callback);
        else
            StartCoroutine(RetryAfter(delay, callback));
    }

    IEnumerator RetryAfter(TimeSpan delay, Action callback)
    {
        var waited = Stopwatch.StartNew();
        yield return new WaitUntil(() => waited.Elapsed >= delay);
        checkRemoteAppVersion(callback);
    }

    void OnVersionRecord(string text, Action callback)
    {
        XDebug.Log("最需求低版本：：：：：" + text);
        if (text.Length > MaxVersionRecordLength)
        {
            XDebug.LogWarning("获取字符串m_v_d过长：" + text.Length);
            RetryVersionCheck(callback);
            return;
        }
        try
        {
            string decoded = binToString(text);
            XDebug.Log("最需求低版本22222222：：：：：" + decoded);
            var fields = decoded.Split('|');
            if (fields.Length != 4 || !string.Equals(fields[3], HostSettings.Current.GameWord, StringComparison.Ordinal))
            {
                RetryVersionCheck(callback);
                return;
            }
            int version = int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            _versionCheckFailures.Flush();
            m_v_d_all = decoded;
            AppConst.miniVersion = fields[0];
            m_v_d_version = version;
            m_v_d_md5 = fields[2];
            m_v_d_game = fields[3];
        }
        catch (FormatException)
        {
            XDebug.LogWarning("格式化错误Unable to parse ");
            RetryVersionCheck(callback);
            return;
        }
        catch (OverflowException)
        {
            EngineLog.Info("溢出OverflowException");
            RetryVersionCheck(callback);
            return;
        }

        switch (AppConst.miniVersion)
        {
            case "100":
                Progress(PROGRESS_TAG.UploadLua, null);
                return;
            case "200":
                if (Application.Version == "0.0.1")
                    callback();
                else
                    Progress(PROGRESS_TAG.UploadLua, null);
                return;
            default:
                if (compareAppVersion(LocalAppVersion(), AppConst.miniVersion))
                    Progress(PROGRESS_TAG.ReInstall, null);
                else
                    callback();
                return;
        }
    }

    /// <summary>Reads the local version record and list; a missing or unreadable one gives -1 and an empty list.</summary>
    public IEnumerator LocalVersion(Action<int, VersionList> callback)
    {
        int localVersion = -1;
        var record = WebRequest.Get(FileUtil.GetWWWFixPath(VersionRecordName)).Send();
        yield return record;
        string recordText = record.Text;
        if (recordText.Length > 0)
        {
            try
            {
                var fields = binToString(recordText).Split('|');
                if (fields.Length == 4)
                    localVersion = int.Parse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                EngineLog.Warning("[UpdateMgr LocalVersion] unreadable local version record: " + e.Message);
                localVersion = -1;
            }
        }

        var list = WebRequest.Get(FileUtil.GetWWWFixPath(VersionListName)).Send();
        yield return list;
        callback(localVersion, ReadList(list.Text, "[UpdateMgr LocalVersion]"));
    }

    /// <summary>A stored list in byte text; a missing or unreadable one is empty.</summary>
    static VersionList ReadList(string text, string context)
    {
        if (text.Length == 0)
            return new VersionList();
        try
        {
            return VersionList.FromJson(binToString(text));
        }
        catch (Exception e) when (e is FormatException or OverflowException or JsonException)
        {
            EngineLog.Warning(context + " unreadable local version list, read as empty: " + e.Message);
            return new VersionList();
        }
    }

    /// <summary>The remote items to download; also resets the record of present files to the local list.</summary>
    public List<VersionItem> compare_version_list(List<VersionItem> r_list, List<VersionItem> l_list)
    {
        newVersionList = new Dictionary<string, VersionItem>(StringComparer.Ordinal);
        _presentOrder.Clear();
        foreach (var item in l_list)
            SetPresent(item);
        var selected = new List<VersionItem>();
        foreach (var item in r_list)
        {
            if (!newVersionList.TryGetValue(item.n, out var local) || !string.Equals(item.m, local.m, StringComparison.Ordinal))
                selected.Add(item);
        }
        return selected;
    }

    void SetPresent(VersionItem item)
    {
        if (!newVersionList.ContainsKey(item.n))
            _presentOrder.Add(item.n);
        newVersionList[item.n] = item;
        _listFile.Changed(item.n);
    }

    /// <summary>Saves the record of present files as the local list, and the version record when everything is in.</summary>
    public void saveChangeNewVersionList(bool isAllOk)
    {
        _listFile.End();
        var list = new VersionList { version_list = [.. _presentOrder.Select(n => newVersionList[n])] };
        FileUtil.Save(stringTobin(list.ToJson()), VersionListName);
        if (isAllOk)
            FileUtil.Save(stringTobin(m_v_d_all), VersionRecordName);
    }

    void remoteVersionList(VersionList localList)
    {
        string listName = VersionListName + m_v_d_md5;
        http_get(AppConst.UpdateResUrl, listName + getUrlTimeVersion(),
            text => CheckListSignature(listName, text, () => OnRemoteList(text, localList)),
            error =>
            {
                EngineLog.Warning("[UpdateMgr remoteVersionList] the version list could not be fetched: " + error);
                Progress(PROGRESS_TAG.NotNetwork, null);
            }, HostSettings.Current.VersionListMaxBytes);
    }

    // With a public key configured, the list is used only when its signature file, fetched beside it,
    // signs it with that key; a host without one takes the list as it comes.
    void CheckListSignature(string listName, string listText, Action onSigned)
    {
        string key = HostSettings.Current.SignaturePublicKey;
        if (key.Length == 0)
        {
            onSigned();
            return;
        }
        http_get(AppConst.UpdateResUrl, listName + VersionListSignature.Suffix + getUrlTimeVersion(), signature =>
        {
            if (VersionListSignature.Verify(listText, signature, key))
            {
                onSigned();
                return;
            }
            EngineLog.Error("[UpdateMgr remoteVersionList] the version list is not signed with the content key: refused");
            Progress(PROGRESS_TAG.NotNetwork, null);
        }, error =>
        {
            EngineLog.Error("[UpdateMgr remoteVersionList] the version list's signature could not be fetched (" + error + "): refused");
            Progress(PROGRESS_TAG.NotNetwork, null);
        }, VersionListSignature.MaxTextLength);
    }

    void OnRemoteList(string text, VersionList localList)
    {
        VersionList remote;
        try
        {
            remote = VersionList.FromJson(DecodeRemoteList(text));
        }
        catch (JsonException e)
        {
            EngineLog.Error("[UpdateMgr remoteVersionList] the remote version list is not valid: " + e.Message);
            Progress(PROGRESS_TAG.NotNetwork, null);
            return;
        }
        updateList = compare_version_list(remote.version_list, localList.version_list);
        if (updateList.Count == 0)
        {
            XDebug.Log("不需要更新。。。");
            Complete(PROGRESS_TAG.UpdateOk);
            return;
        }
        Progress(PROGRESS_TAG.UpdateListing, null);
        // An earlier run that stopped mid-download left the temporary files of the downloads it had under way.
        if (FileUtil.FileExist(UpdatingTagName, FileUtil.DirectoryType.WritePath) && FileUtil.DeleteAbandonedTemporaryFiles() is > 0 and var swept)
            EngineLog.Info($"[UpdateMgr] deleted {swept} temporary files an interrupted update left");
        _trial = ContentTrial.Open();
        _trial.BeginDownload(_localVersion, m_v_d_version, m_v_d_md5, updateList.Where(IsWritable).Select(item => item.SavedName()));
        FileUtil.Save("updating", UpdatingTagName);
        update_list(OnAllDownloaded);
    }

    static string DecodeRemoteList(string text)
    {
        try
        {
            return binToString(text);
        }
        catch (FormatException)
        {
            EngineLog.Info("vjbin格式化错误Unable to parse ");
        }
        catch (OverflowException)
        {
            EngineLog.Info("vjbin溢出OverflowException");
        }
        return "";
    }

    void OnAllDownloaded()
    {
        saveChangeNewVersionList(true);
        FileUtil.Fremove(UpdatingTagName);
        Complete(PROGRESS_TAG.UpdateOk);
    }

    public void update_list(Action updateCallBack)
    {
        var items = updateList ?? [];
        total_file_num = items.Count;
        foreach (var item in items)
            total_file_size += item.s;
        _listFile.Begin(items);
        XDebug.Log("需要更新，数量:" + total_file_num + "  ，大小：" + total_file_size);
        // With several downloads at once every file is handed to the scheduler now, which runs them as its limit allows.
        int downloads = HostSettings.Current.UpdateDownloads;
        if (downloads > 1)
            _downloads = new DownloadScheduler(downloads, TimeSpan.FromSeconds(HostSettings.Current.HttpGetIdleTimeoutSeconds));
        int chains = _downloads is null ? DOWN_CHANEL_MAX : total_file_num;
        for (int i = 0; i < chains; i++)
            next_down(updateCallBack);
        EndIfIncomplete();
    }

    /// <summary>Starts the next download of this chain; entries that cannot be stored are skipped in a loop, not by recursion.</summary>
    public void next_down(Action updateCallBack)
    {
        if (curent_down_chanel >= DOWN_CHANEL_MAX)
            return;
        while (true)
        {
            down_index++;
            if (down_index >= total_file_num)
            {
                XDebug.Log("已经下载完了down_index：" + down_index + "  -  total_file_num：" + total_file_num);
                return;
            }
            Progress(PROGRESS_TAG.UpdateListing, [cur_file_num, total_file_num]);
            var item = updateList![down_index];
            if (!DownloadedContent.IsStorable(item.n) || !DownloadedContent.IsStorable(item.SavedName()))
            {
                EngineLog.Warning("[UpdateMgr next_down] refused a list entry that would be saved outside the writable root: " + item.n);
            }
            else if (HostStateFiles.Contains(item.SavedName()))
            {
                EngineLog.Warning("[UpdateMgr next_down] refused a list entry that would overwrite the host's own state: " + item.n);
            }
            else
            {
                _running++;
                http_down(AppConst.UpdateResUrl, item, _ => OnFileDone(item, updateCallBack), _ => OnFileFailed(item, updateCallBack), OnFileProgress);
                return;
            }
            _ended++;
            _refused++;
            XDebug.LogError("更新文件失败：" + item.n);
        }
    }

    // What next_down lets through; the others are refused there.
    static bool IsWritable(VersionItem item) =>
        DownloadedContent.IsStorable(item.n) && DownloadedContent.IsStorable(item.SavedName()) && !HostStateFiles.Contains(item.SavedName());

    void OnFileProgress(VersionItem item, long received)
    {
        long counted = Math.Min(received, item.s);
        cur_file_size += counted - updateSizeMap.GetValueOrDefault(item.n);
        updateSizeMap[item.n] = counted;
        Progress(PROGRESS_TAG.UpdatePregress, [cur_file_size, total_file_size]);
    }

    void OnFileFailed(VersionItem item, Action updateCallBack)
    {
        _running--;
        _ended++;
        ForgetReceivedBytes(item);
        next_down(updateCallBack);
        XDebug.LogError("更新文件失败：" + item.n);
        EndIfIncomplete();
    }

    // The bytes of a file that failed are not kept, so they count neither as progress nor for the checkpoint and tail rules.
    void ForgetReceivedBytes(VersionItem item)
    {
        if (!updateSizeMap.Remove(item.n, out long counted) || counted == 0)
            return;
        cur_file_size -= counted;
        Progress(PROGRESS_TAG.UpdatePregress, [cur_file_size, total_file_size]);
    }

    void OnFileDone(VersionItem item, Action updateCallBack)
    {
        _running--;
        _ended++;
        SetPresent(item);
        cur_file_num++;
        Progress(PROGRESS_TAG.UpdateListing, [cur_file_num, total_file_num]);
        if (cur_file_num == total_file_num)
        {
            XDebug.Log("全部资源更新完成！");
            updateCallBack();
            return;
        }
        // The bytes of files completed, which are the bytes received unless other downloads are under way.
        _completedBytes += updateSizeMap.GetValueOrDefault(item.n);
        long filesSince = cur_file_num - record_last_file_num;
        long bytesSince = _completedBytes - record_last_file_size;
        if (total_file_num - cur_file_num <= TailFiles && total_file_size - _completedBytes <= TailBytes)
        {
            next_down(updateCallBack);
        }
        else if (bytesSince < CheckpointBytes && filesSince < CheckpointFiles)
        {
            next_down(updateCallBack);
        }
        else
        {
            XDebug.Log("cur_file_size - record_last_file_size :" + bytesSince / 1_048_576);
            XDebug.Log("cur_file_num - record_last_file_num :" + filesSince);
            record_last_file_size = _completedBytes;
            record_last_file_num = cur_file_num;
            _listFile.Save(_presentOrder, newVersionList);
            next_down(updateCallBack);
        }
        EndIfIncomplete();
    }

    // Once every item has been tried and some failed, the files that did arrive are recorded and the
    // screen is told, once. "_updating_tag" stays while a file that could be fetched is missing, so
    // the next start fetches it; when only refused entries are missing, nothing is half-updated and
    // the tag goes, so a later start without a server is not held back.
    void EndIfIncomplete()
    {
        if (_incompleteReported || _running > 0 || _ended < total_file_num || cur_file_num == total_file_num)
            return;
        _incompleteReported = true;
        EngineLog.Warning($"[UpdateMgr] {total_file_num - cur_file_num} of {total_file_num} files failed ({_refused} refused); the next start fetches the others");
        saveChangeNewVersionList(false);
        if (total_file_num - cur_file_num == _refused)
            FileUtil.Fremove(UpdatingTagName);
        Progress(PROGRESS_TAG.NotNetwork, null);
    }

    /// <summary>
    /// GETs <paramref name="uri"/> + <paramref name="filePath"/> (which carries its query) and hands over the body
    /// as text; a body longer than <paramref name="maxBodyBytes"/> is not read on and ends as an error, which
    /// <paramref name="onError"/> receives as the failure's own text ("HTTP/1.1 404 Not Found", "Connection refused ...").
    /// </summary>
    public void http_get(string uri, string filePath, Action<string> onSuccess, Action<string> onError, long? maxBodyBytes = null)
    {
        var info = new DownloadInfo { uri = uri, filePath = filePath, url = uri + filePath };
        int run = _generation;
        HttpRequestManager.Instance.Get(info.url,
            req =>
            {
                if (run == _generation)
                    onSuccess(XHttpWaper.DecodeText(req.Body()));
            },
            req =>
            {
                XDebug.Log("下载失败" + filePath + "   错误：" + req.errStr);
                if (run == _generation)
                    onError(req.errStr);
            }, null, info, maxBodyBytes);
    }

    /// <summary>
    /// Downloads <paramref name="item"/>, checks its digest and saves it under its path without the digest; a
    /// body longer than the listed size and <see cref="DownloadSizeMargin"/> is not read on and fails the file.
    /// The body goes to a temporary file beside its place as it arrives, with the digest taken on the way,
    /// so the end is a compare and a move; a file that fails leaves the old one as it was. With several
    /// downloads at once (<see cref="HostSettings.UpdateDownloads"/>) the file goes to the <see cref="DownloadScheduler"/>
    /// instead of the HTTP queue, and <see cref="Update"/> ends it the same way.
    /// </summary>
    public void http_down(string uri, VersionItem item, Action<VersionItem> onSuccess, Action<VersionItem> onError, Action<VersionItem, long> onProgress)
    {
        if (_downloads is { } downloads)
        {
            var url = uri + item.n + item.m + getUrlTimeVersion();
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                || FileUtil.TemporaryPath(item.SavedName()) is not { } temporary)
            {
                EngineLog.Info("下载失败:" + item.n + " not an http address or no place to save it");
                onError(item);
                return;
            }
            XDebug.Log("http请求：" + url);
            var download = new DownloadScheduler.Download(item, url, temporary, Math.Max(0, item.s) + DownloadSizeMargin);
            _downloadCallbacks[download] = (onSuccess, onError, onProgress);
            downloads.Add(download);
            return;
        }
        var info = new DownloadInfo
        {
            uri = uri,
            filePath = item.n,
            md5 = item.m,
            contentSize = item.s,
            url = uri + item.n + item.m,
        };
        int run = _generation;
        var saved = item.SavedName();
        var request = HttpRequestManager.Instance.Get(info.url + getUrlTimeVersion(),
            req =>
            {
                if (run != _generation)
                    return;
                if (req.BodyDigest is not { } digest || !item.IsDigestOf(digest))
                {
                    EngineLog.Info("下载文件被破坏:" + item.n);
                    onError(item);
                    return;
                }
                _trial?.Keep(saved);
                if (!req.SaveDownload(saved))
                {
                    onError(item);
                    return;
                }
                onSuccess(item);
            },
            req =>
            {
                EngineLog.Info("下载失败:" + item.n + " " + req.errStr);
                if (run == _generation)
                    onError(item);
            },
            (req, _, current, total) =>
            {
                if (run != _generation)
                    return;
                double fraction = req.wwwResponse is { } www ? www.Progress : total > 0 ? (double)current / total : 0;
                onProgress(item, (long)(fraction * item.s));
            },
            info,
            Math.Max(0, item.s) + DownloadSizeMargin);
        request.digestAlgorithm = HashAlgorithmName.MD5;
        request.downloadPath = FileUtil.TemporaryPath(saved);
    }

    // The downloads the scheduler finished since the last frame, and the progress of those under way.
    protected override void Update()
    {
        if (_downloads is not { } downloads)
            return;
        foreach (var running in downloads.Running)
        {
            if (running.Received != running.Reported && _downloadCallbacks.TryGetValue(running, out var callbacks))
            {
                running.Reported = running.Received;
                callbacks.OnProgress(running.Item, running.Reported);
            }
        }
        while (_downloads == downloads && downloads.TryTake(out var download))
        {
            if (!_downloadCallbacks.Remove(download, out var callbacks))
                continue;
            var item = download.Item;
            if (download.Error is { } error)
            {
                EngineLog.Info("下载失败:" + item.n + " " + error);
                callbacks.OnError(item);
            }
            else if (download.Digest is not { } digest || !item.IsDigestOf(digest))
            {
                EngineLog.Info("下载文件被破坏:" + item.n);
                download.Discard();
                callbacks.OnError(item);
            }
            else
            {
                _trial?.Keep(item.SavedName());
                if (FileUtil.Commit(download.Temporary, item.SavedName()))
                {
                    callbacks.OnProgress(item, download.Received);
                    callbacks.OnSuccess(item);
                }
                else
                    callbacks.OnError(item);
            }
        }
    }

    void Progress(PROGRESS_TAG tag, long[]? data) => _onProgressCallBack?.Invoke(tag, data);

    void Complete(PROGRESS_TAG tag) => _onCompleteCallBack?.Invoke(tag);

    public override void clearInfo()
    {
        base.clearInfo();
        ResetRun();
    }

    void ResetRun()
    {
        StopAllCoroutines();
        _versionCheckFailures.Flush();
        curent_down_chanel = 0;
        newVersionList = new Dictionary<string, VersionItem>(StringComparer.Ordinal);
        _presentOrder.Clear();
        _listFile.End();
        total_file_num = cur_file_num = 0;
        total_file_size = cur_file_size = 0;
        record_last_file_num = record_last_file_size = 0;
        request_mvd_times = 0;
        down_index = -1;
        updateList = null;
        updateSizeMap = new Dictionary<string, long>(StringComparer.Ordinal);
        _onProgressCallBack = null;
        _onCompleteCallBack = null;
        m_v_d_all = "";
        m_v_d_version = 0;
        m_v_d_md5 = "";
        _running = _ended = _refused = 0;
        _incompleteReported = false;
        _localVersion = -1;
        _trial = null;
        _downloads?.Dispose();
        _downloads = null;
        _completedBytes = 0;
        _downloadCallbacks.Clear();
        _generation++;
    }
}
