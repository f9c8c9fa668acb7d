using Core.Resource;

namespace HotUpdate.Flow;

/// <summary>
/// The local check: the local version record and list. The version of the remote record, or one that
/// failed to start here, needs no update; any other leads to the remote list.
/// </summary>
sealed class LocalCheck : UpdateState
{
    LocalRead _record = null!;
    LocalRead _list = null!;

    public override void Enter(UpdateRun run)
    {
        _record = LocalRead.Start(FileUtil.GetWWWFixPath(UpdateMgr.VersionRecordName));
        _list = LocalRead.Start(FileUtil.GetWWWFixPath(UpdateMgr.VersionListName));
    }

    public override UpdateState? Next(UpdateRun run)
    {
        if (!_record.IsDone || !_list.IsDone)
            return null;
        int localVersion = VersionRecord.StoredVersion(_record.Text);
        var localList = ListText.ReadStored(_list.Text, "[UpdateMgr LocalVersion]");
        var remote = run.Remote!;
        if (localVersion == remote.Version)
        {
            run.Log.NoUpdateNeeded();
            return new Completed();
        }
        if (ContentTrial.Open().Refuses(remote.Version, remote.ListDigest))
        {
            run.Log.RefusedVersion(remote.Version, localVersion);
            return new Completed();
        }
        run.LocalVersion = localVersion;
        return new RemoteList(localList);
    }
}
