/*
 * Formats the messages of one update run and writes them through XDebug or EngineLog. Each
 * UpdateRun creates its own instance, which the flow's states reach as run.Log. The state it holds
 * is the repeat counter behind VersionCheckFailed, so repeats are counted per run. Flush has to
 * follow such failures: VersionCheck calls it once a valid record arrives, and UpdateRun.End when
 * the run is ended.
 */
using Core.Util;
using Engine.Diagnostics;
using Host;

namespace HotUpdate.Flow;

/// <summary>The update flow's log lines, in the texts its operators look for.</summary>
sealed class UpdateLog
{
    // A server that stays down fails every attempt alike: written once, with a count.
    readonly RepeatedLog _versionCheckFailures = new(LogLevel.Info);

    public void InstallMarker(string shipped, string installed) => XDebug.Log("版本ver, instVer：" + shipped + " - " + installed);

    public void Attempt(int attempt, bool updating) => XDebug.Log("新热更新逻辑1：" + attempt + "   " + (updating ? "True" : "False"));

    /// <summary>
    /// Written in place of Requesting: VersionCheck.Enter returns without a request, and its Next
    /// then completes the flow.
    /// </summary>
    public void GivingUp(int attempt) => XDebug.Log("新热更新逻辑2：" + attempt);

    public void Requesting(int attempt) => XDebug.Log("新热更新逻辑3：" + attempt);

    public void VersionCheckFailed(string error) => _versionCheckFailures.Write(error, "m_v_d:::" + error);

    /// <summary>Writes how often the last version-check failure repeated.</summary>
    public void Flush() => _versionCheckFailures.Flush();

    /// <summary>
    /// Written before the length check, so an overlong record appears here too, followed by
    /// RecordTooLong.
    /// </summary>
    public void RecordText(string text) => XDebug.Log("最需求低版本：：：：：" + text);

    public void RecordTooLong(int length) => XDebug.LogWarning("获取字符串m_v_d过长：" + length);

    /// <summary>
    /// Comes before the field count and game word are checked, so a record logged here may still be
    /// rejected without a further line.
    /// </summary>
    public void RecordDecoded(string decoded) => XDebug.Log("最需求低版本22222222：：：：：" + decoded);

    public void RecordNotANumber() => XDebug.LogWarning("格式化错误Unable to parse ");

    /// <summary>
    /// A list version beyond the int range, such as 2147483648, ends here and the attempt counts as
    /// failed.
    /// </summary>
    public void RecordOverflow() => EngineLog.Info("溢出OverflowException");

    public void NoUpdateNeeded() => XDebug.Log("不需要更新。。。");

    public void RefusedVersion(int version, int localVersion) =>
        EngineLog.Warning($"[UpdateMgr] content version {version} failed to start here: it is not downloaded again, the game starts with version {localVersion}");

    public void ListNotFetched(string error) => EngineLog.Warning("[UpdateMgr remoteVersionList] the version list could not be fetched: " + error);

    public void ListNotSigned() => EngineLog.Error("[UpdateMgr remoteVersionList] the version list is not signed with the content key: refused");

    public void SignatureNotFetched(string error) =>
        EngineLog.Error("[UpdateMgr remoteVersionList] the version list's signature could not be fetched (" + error + "): refused");

    public void ListInvalid(string error) => EngineLog.Error("[UpdateMgr remoteVersionList] the remote version list is not valid: " + error);

    public void SweptTemporaryFiles(int count) => EngineLog.Info($"[UpdateMgr] deleted {count} temporary files an interrupted update left");

    public void RefusedOutsideRoot(string name) =>
        EngineLog.Warning("[UpdateMgr next_down] refused a list entry that would be saved outside the writable root: " + name);

    public void RefusedHostState(string name) =>
        EngineLog.Warning("[UpdateMgr next_down] refused a list entry that would overwrite the host's own state: " + name);

    public void UpdateNeeded(int files, long bytes) => XDebug.Log("需要更新，数量:" + files + "  ，大小：" + bytes);

    public void AllHandedOut(int index, int files) => XDebug.Log("已经下载完了down_index：" + index + "  -  total_file_num：" + files);

    public void FileFailed(string name) => XDebug.LogError("更新文件失败：" + name);

    public void AllArrived() => XDebug.Log("全部资源更新完成！");

    public void Checkpoint(long bytesSince, long filesSince)
    {
        // Integer division gives whole mebibytes: 1,572,864 bytes print as 1, and 1,048,575 as 0.
        XDebug.Log("cur_file_size - record_last_file_size :" + bytesSince / 1_048_576);
        XDebug.Log("cur_file_num - record_last_file_num :" + filesSince);
    }

    public void Incomplete(int missing, int files, int refused) =>
        EngineLog.Warning($"[UpdateMgr] {missing} of {files} files failed ({refused} refused); the next start fetches the others");

    /// <summary>
    /// Covers a missing digest as well as a differing one; a failed SaveDownload is not logged
    /// here.
    /// </summary>
    public void Corrupted(string name) => EngineLog.Info("下载文件被破坏:" + name);

    /// <summary>
    /// QueuedDownloads writes this before it checks IsOver, so a download that fails after the run
    /// has ended still leaves a line.
    /// </summary>
    public void DownloadFailed(string name, string error) => EngineLog.Info("下载失败:" + name + " " + error);
}
