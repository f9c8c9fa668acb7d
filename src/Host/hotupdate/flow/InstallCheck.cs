using Core.Resource;

namespace HotUpdate.Flow;

/// <summary>
/// The install check: the shipped version record against the install marker, the record of the package
/// the downloaded content belongs to. The same package goes on to the version check; another one, or
/// none recorded, first discards the downloaded content.
/// </summary>
sealed class InstallCheck : UpdateState
{
    LocalRead _shipped = null!;
    LocalRead? _marker;

    public override void Enter(UpdateRun run)
    {
        _shipped = LocalRead.Start(FileUtil.GetWWWReadOnlyPath(UpdateMgr.VersionRecordName));
        if (FileUtil.FileExist(UpdateMgr.InstallMarkerName, FileUtil.DirectoryType.WritePath))
            _marker = LocalRead.Start(FileUtil.GetWWWWritePath(UpdateMgr.InstallMarkerName));
    }

    public override UpdateState? Next(UpdateRun run)
    {
        if (!_shipped.IsDone || _marker is { IsDone: false })
            return null;
        if (_marker is not null)
        {
            run.Log.InstallMarker(_shipped.Text, _marker.Text);
            if (string.Equals(_shipped.Text, _marker.Text, StringComparison.Ordinal))
                return VersionCheck.Begin(run);
        }
        return new NewPackage(_shipped.Text);
    }
}

/// <summary>
/// A new package: the downloaded content the writable list names is discarded, and the shipped record
/// <paramref name="shipped"/> becomes the install marker. Then the version check.
/// </summary>
sealed class NewPackage(string shipped) : UpdateState
{
    LocalRead _saved = null!;

    public override void Enter(UpdateRun run) => _saved = LocalRead.Start(FileUtil.GetWWWWritePath(UpdateMgr.VersionListName));

    public override UpdateState? Next(UpdateRun run)
    {
        if (!_saved.IsDone)
            return null;
        DownloadedContent.Discard(ListText.ReadStored(_saved.Text, "[UpdateMgr check_install]"));
        FileUtil.Save(shipped, UpdateMgr.InstallMarkerName);
        return VersionCheck.Begin(run);
    }
}
