using System.Diagnostics;
using Core.Resource;
using Engine;
using Host;

namespace HotUpdate.Flow;

/// <summary>
/// One attempt at the content server's version record. A valid record that allows the update leads to
/// the local check; maintenance or an application too old stops the flow; a failed attempt is reported
/// and followed by the next, after <see cref="UpdateMgr.RetryDelay"/>. The fifth attempt, with no
/// interrupted update pending, gives up and lets the game start with the content it has.
/// </summary>
sealed class VersionCheck : UpdateState
{
    QueuedGet? _get;

    /// <summary>The check's start: reported once, then the first attempt.</summary>
    public static UpdateState Begin(UpdateRun run)
    {
        run.Report(PROGRESS_TAG.CheckVersioning);
        return new VersionCheck();
    }

    public override void Enter(UpdateRun run)
    {
        run.Attempts++;
        bool updating = FileUtil.FileExist(UpdateMgr.UpdatingTagName, FileUtil.DirectoryType.WritePath);
        run.Log.Attempt(run.Attempts, updating);
        if (run.Attempts == UpdateMgr.GiveUpAttempt && !updating)
        {
            run.Log.GivingUp(run.Attempts);
            return;
        }
        run.Log.Requesting(run.Attempts);
        _get = QueuedGet.http_get(run, AppConst.UpdateResUrl_mvd, UpdateMgr.VersionRecordName + UpdateMgr.getUrlTimeVersion(), UpdateMgr.MaxVersionRecordBytes);
    }

    public override UpdateState? Next(UpdateRun run)
    {
        if (_get is null)
            return new Completed();
        if (!_get.Arrived)
            return null;
        if (_get.Error is { } error)
        {
            run.Log.VersionCheckFailed(error);
            return Retry(run);
        }
        if (VersionRecord.Read(_get.Text!, run.Log) is not { } record)
            return Retry(run);
        run.Log.Flush();
        run.Remote = record;
        AppConst.miniVersion = record.MinVersion;
        return Refusal(record.MinVersion) is { } tag ? new Stopped(tag) : new LocalCheck();
    }

    static UpdateState Retry(UpdateRun run)
    {
        run.Report(PROGRESS_TAG.NotNetwork);
        var delay = UpdateMgr.RetryDelay(run.Attempts);
        return delay == TimeSpan.Zero ? new VersionCheck() : new RetryWait(delay);
    }

    // "100" is maintenance, and so is "200" except for the application version 0.0.1; anything else is
    // the minimum application version.
    static PROGRESS_TAG? Refusal(string minVersion) => minVersion switch
    {
        "100" => PROGRESS_TAG.UploadLua,
        "200" => Application.Version == "0.0.1" ? null : PROGRESS_TAG.UploadLua,
        _ => UpdateMgr.compareAppVersion(UpdateMgr.LocalAppVersion(), minVersion) ? PROGRESS_TAG.ReInstall : null,
    };
}

/// <summary>The wait before the next attempt at the version record.</summary>
sealed class RetryWait(TimeSpan delay) : UpdateState
{
    readonly Stopwatch _waited = new();

    public override void Enter(UpdateRun run) => _waited.Start();

    public override UpdateState? Next(UpdateRun run) => _waited.Elapsed >= delay ? new VersionCheck() : null;
}
