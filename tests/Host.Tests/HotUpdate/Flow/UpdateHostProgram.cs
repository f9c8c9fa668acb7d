using Core.Resource;
using Engine;
using HotUpdate;

namespace Host.Tests.HotUpdate.Flow;

/// <summary>
/// The test assembly's entry point. With "update-host PACKAGED WRITABLE URL DOWNLOADS STALL" it is a minimal
/// host process that runs the update flow and prints each file count, so a test can kill it mid-download.
/// Once STALL files are in it stops where it is, in the report of that count, so the kill finds it there
/// however fast the downloads run and however many finished in the same frame; downloads already under
/// way go on in the background until the kill.
/// </summary>
public static class UpdateHostProgram
{
    public const string Command = "update-host";

    public static int Main(string[] args)
    {
        if (args is not [Command, var packaged, var writable, var url, var downloads, var stall])
            return 0;
        Application.Configure(new ApplicationOptions { PackagedDataPath = packaged, PersistentDataPath = writable, DeviceIdentifier = "child" });
        FileUtil.SetReadOnlyDirectory(packaged + "/");
        FileUtil.SetWriteDirectory(writable + "/");
        HostSettings.Current = new HostSettings { GameWord = PublishedContent.GameWord, UpdateDownloads = int.Parse(downloads) };
        AppConst.UpdateResUrl = url;
        AppConst.UpdateResUrl_mvd = url;

        PROGRESS_TAG? completed = null;
        long stallAfter = long.Parse(stall), filesDone = 0;
        UpdateMgr.Instance.startUpdate((tag, data) =>
        {
            if (tag == PROGRESS_TAG.UpdateListing && data is [var done, var total])
            {
                filesDone = Convert.ToInt64(done);
                Console.Out.WriteLine($"files {done} {total}");
                if (filesDone >= stallAfter)
                    Thread.Sleep(Timeout.Infinite);
            }
        }, tag => completed = tag);
        while (completed is null)
        {
            World.Current.Step(0.02f);
            Thread.Sleep(10);
        }
        Console.Out.WriteLine("completed " + completed);
        return 0;
    }
}
