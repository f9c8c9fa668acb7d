/*
 * Checks reading files through FileHandleSample and the FileWarper and Random types that Lua
 * scripts reach under CS. TempRoots supplies a writable root and a packaged root beside it, and
 * the tests put different content in each to see which one was read. Reads finish over later
 * frames, so RunUntil steps the world until a callback has delivered.
 */
using Core.Resource;
using Engine;

namespace Host.Tests.Resource;

[Collection("World")]
public sealed class FileReadAndScriptBridgeTests : IDisposable
{
    readonly TempRoots _roots = new();

    public FileReadAndScriptBridgeTests() => World.Reset();

    public void Dispose()
    {
        // The script environment is shared by the process, so it is ended here and the next test
        // gets a new one.
        LuaEnvSingleton.destroyEnv();
        World.Reset();
        _roots.Dispose();
    }

    /// <summary>
    /// Null means that nothing has arrived yet, so the empty text of a missing file still counts as
    /// a result. The short sleep gives background reading time between frames; after 500 frames the
    /// wait fails.
    /// </summary>
    static T RunUntil<T>(Func<T?> result) where T : class
    {
        for (int frame = 0; frame < 500; frame++)
        {
            if (result() is { } value)
                return value;
            World.Current.Step(0.02f);
            Thread.Sleep(1);
        }
        throw new TimeoutException("the read did not complete");
    }

    [Fact]
    public void ReadsPreferTheWritableRootAndGiveEmptyContentForMissingFiles()
    {
        Directory.CreateDirectory(_roots.Outer + "/packaged/cfg");
        // a.txt lies in both roots with different text and b.txt only in the packaged one, so the
        // content tells which root answered.
        File.WriteAllText(_roots.Outer + "/packaged/cfg/a.txt", "packaged");
        File.WriteAllText(_roots.Outer + "/packaged/cfg/b.txt", "packaged b");
        _roots.Write("cfg/a.txt", "downloaded");
        string? fixedRead = null, packagedRead = null, missing = null;
        byte[]? bytes = null;

        var files = FileHandleSample.Instance;
        files.readFileString("cfg/a.txt", text => fixedRead = text);
        files.readFileStringAboutReadOnly("cfg/a.txt", text => packagedRead = text);
        files.readFileBytes("cfg/b.txt", data => bytes = data);
        files.readFileStringAboutWrite("cfg/none.txt", text => missing = text);

        // No callback runs inside the call itself; results come only with later frames.
        Assert.Null(fixedRead);
        Assert.Equal("downloaded", RunUntil(() => fixedRead));
        Assert.Equal("packaged", RunUntil(() => packagedRead));
        Assert.Equal("packaged b"u8.ToArray(), RunUntil(() => bytes));
        Assert.Equal("", RunUntil(() => missing));
    }

    [Fact]
    public void ScriptsUseTheFileBridgeAndTheGenerator()
    {
        var env = LuaEnvSingleton.Instance;

        // The second createDir climbs out of the writable root. It must create nothing there and
        // must not stop the script either.
        var results = env.DoString("""
            CS.FileWarper.createDir('saves/slot1')
            local path = CS.FileWarper.getWritePath('saves/slot1')
            CS.FileWarper.createDir('../outside')
            local r = CS.Random(0)
            return path, r:nextInt(), r:nextInt()
            """);

        // The numbers are the first two that java.util.Random gives for seed 0, so scripts get
        // that same sequence. Lua integers arrive as long.
        Assert.Equal([_roots.Data + "saves/slot1", -1155484576L, -723955400L], results);
        Assert.True(Directory.Exists(_roots.Data + "saves/slot1"));
        Assert.False(Directory.Exists(_roots.Outer + "/outside"));

        Application.Configure(new ApplicationOptions { PersistentDataPath = _roots.Data, DeviceIdentifier = "t" });
        _roots.Write("saves/old.txt", "x");
        // These files hold the game's own state, which scripts may not delete. The script names
        // one of them with a leading ./ to show that the path is normalised before the check.
        string[] state = ["_inst", ".engine/device-id", "v3/m_v_d"];
        foreach (string name in state)
            _roots.Write(name, "kept");
        // Deleting a file that does not exist must not raise an error, or the loop would end
        // before it reached the protected names.
        env.DoString("""
            for _, name in ipairs({ 'saves/old.txt', 'saves/none.txt', '_inst', './.engine/device-id', 'v3/m_v_d' }) do
              CS.FileWarper.deleteFile(name)
            end
            """);
        Assert.False(File.Exists(_roots.Data + "saves/old.txt"));
        Assert.All(state, name => Assert.True(File.Exists(_roots.Data + name), name));
    }
}
