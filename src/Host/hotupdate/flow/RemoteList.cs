using System.Text.Json;
using Host;

namespace HotUpdate.Flow;

/// <summary>
/// The remote list, named by the record's digest, fetched and compared with the local list
/// <paramref name="local"/>: nothing to fetch completes the flow, anything leads to the downloads. With a
/// public key configured the list goes through its signature check first. A list that cannot be had
/// stops the flow.
/// </summary>
sealed class RemoteList(VersionList local) : UpdateState
{
    string _name = "";
    QueuedGet _get = null!;

    public override void Enter(UpdateRun run)
    {
        _name = UpdateMgr.VersionListName + run.Remote!.ListDigest;
        _get = QueuedGet.http_get(run, AppConst.UpdateResUrl, _name + UpdateMgr.getUrlTimeVersion(), HostSettings.Current.VersionListMaxBytes);
    }

    public override UpdateState? Next(UpdateRun run)
    {
        if (!_get.Arrived)
            return null;
        if (_get.Error is { } error)
        {
            run.Log.ListNotFetched(error);
            return new Stopped(PROGRESS_TAG.NotNetwork);
        }
        string key = HostSettings.Current.SignaturePublicKey;
        return key.Length == 0 ? Compare(run, _get.Text!, local) : new ListSignature(_name, _get.Text!, key, local);
    }

    /// <summary>The fetched list <paramref name="text"/> against <paramref name="local"/>: what follows.</summary>
    public static UpdateState Compare(UpdateRun run, string text, VersionList local)
    {
        VersionList remote;
        try
        {
            remote = VersionList.FromJson(ListText.DecodeFetched(text));
        }
        catch (JsonException e)
        {
            run.Log.ListInvalid(e.Message);
            return new Stopped(PROGRESS_TAG.NotNetwork);
        }
        var updates = run.Present.compare_version_list(remote.version_list, local.version_list);
        run.Updates = updates;
        if (updates.Count > 0)
            return new Downloading(updates);
        run.Log.NoUpdateNeeded();
        return new Completed();
    }
}

/// <summary>
/// The signature file fetched beside the list <paramref name="name"/>: the list is used only when it
/// signs <paramref name="text"/> with <paramref name="key"/>.
/// </summary>
sealed class ListSignature(string name, string text, string key, VersionList local) : UpdateState
{
    QueuedGet _get = null!;

    public override void Enter(UpdateRun run) =>
        _get = QueuedGet.http_get(run, AppConst.UpdateResUrl, name + VersionListSignature.Suffix + UpdateMgr.getUrlTimeVersion(), VersionListSignature.MaxTextLength);

    public override UpdateState? Next(UpdateRun run)
    {
        if (!_get.Arrived)
            return null;
        if (_get.Error is { } error)
            run.Log.SignatureNotFetched(error);
        else if (VersionListSignature.Verify(text, _get.Text!, key))
            return RemoteList.Compare(run, text, local);
        else
            run.Log.ListNotSigned();
        return new Stopped(PROGRESS_TAG.NotNetwork);
    }
}
