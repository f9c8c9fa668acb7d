using Core.Resource;
using Engine;
using Host;

namespace Bench.HotUpdate;

/// <summary>The roots an update benchmark's iteration starts from: the packaged one kept, an empty writable one.</summary>
static class UpdateRoots
{
    public static void Fresh(string data, string resUrl)
    {
        var writable = Path.Combine(data, "w");
        if (Directory.Exists(writable))
            Directory.Delete(writable, recursive: true);
        Directory.CreateDirectory(writable);
        Application.Configure(new ApplicationOptions { PackagedDataPath = Path.Combine(data, "p"), PersistentDataPath = writable, DeviceIdentifier = "bench" });
        FileUtil.SetReadOnlyDirectory(Path.Combine(data, "p") + "/");
        FileUtil.SetWriteDirectory(writable + "/");
        AppConst.UpdateResUrl = AppConst.UpdateResUrl_mvd = resUrl;
        World.Reset();
    }
}
