using Core.Resource;
using Engine.Diagnostics;
using Engine.IO;
using Host;

namespace HotUpdate;

/// <summary>
/// What the update has put into the writable root. A new application package discards all of it, so
/// that it starts from its own shipped content: the content folders, every file the writable version
/// list names, the updating tag and the record of a content version on trial. Scripts' own files and the host's state stay.
/// </summary>
public static class DownloadedContent
{
    /// <summary>The writable-root folders of downloaded content, deleted whole.</summary>
    public static readonly string[] Folders = [AppConst.getSystemType(), "brin", "v", "info", "v3", "c347e2f1c99fe32d7eb6c7b4735facd2"];

    /// <summary>Deletes the downloaded content; <paramref name="saved"/> is the writable version list, read before its folder goes.</summary>
    public static void Discard(VersionList saved)
    {
        foreach (var item in saved.version_list)
        {
            string name = item.SavedName();
            if (WritableRootGuard.AdmitsDownload(name) && !HostStateFiles.Contains(name))
                FileUtil.Fremove(name);
        }
        foreach (var folder in Folders)
            FileUtil.deleteDirs(folder);
        FileUtil.Fremove(UpdateMgr.UpdatingTagName);
        ContentTrial.Discard();
        EngineLog.Info($"[DownloadedContent Discard] a new package: discarded {Folders.Length} folders and the {saved.version_list.Count} listed files");
    }

    /// <summary>The top-level names the writable version list has; none without a list, null when it is there but unreadable.</summary>
    public static IEnumerable<string>? ListedTopLevelNames()
    {
        string list = FileUtil.GetWritePath(UpdateMgr.VersionListName);
        if (!File.Exists(list))
            return [];
        try
        {
            return [.. VersionList.FromJson(ByteText.Decode(RegularFile.ReadAllText(list, HostSettings.Current.VersionListMaxBytes))).version_list.Select(item => item.n.Split('/')[0])];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or System.Text.Json.JsonException)
        {
            EngineLog.Warning($"[ScriptSaves] the local version list is unreadable ({e.Message}); the scripts' files stay where they are for now");
            return null;
        }
    }
}
