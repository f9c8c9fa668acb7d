/*
 * Starts a packaged game, then has a script write through the json and pb modules to names that
 * the host's own files already use. The host files must keep their text, while the script reads
 * back what it wrote from a folder of its own.
 */
using Core.Resource;
using Engine;

namespace Host.Tests.Boot;

/// <summary>The files the scripts' rapidjson and pb modules read and write.</summary>
[Collection("World")]
public sealed class ScriptModuleFilesTests : IDisposable
{
    readonly SignedRoots _roots = new();

    public ScriptModuleFilesTests()
    {
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Package(SignedRoots.EntryPath, "");
    }

    public void Dispose()
    {
        // The game quits before the roots it runs on are disposed.
        _roots.Main.quitGame();
        _roots.Dispose();
    }

    [Fact]
    public void ModuleFilesAreTheScriptsOwnAndNeverTheHostsState()
    {
        World.Reset();
        _roots.Main.startGame(null);
        string[] state = ["_inst", ".engine/device-id", "v3/m_v_d"];
        foreach (string name in state)
        {
            string path = Path.Combine(_roots.Writable, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "kept");
        }

        // The parentheses around pbio.read keep only its first result, so the chunk returns
        // exactly two values.
        var read = _roots.Main.luaEnv!.DoString("""
            local json, pbio = require 'rapidjson', require 'pb.io'
            assert(json.dump({ 1 }, '_inst'))
            assert(json.dump({ 2 }, '.engine/device-id'))
            assert(pbio.dump('v3/m_v_d', 'planted'))
            return json.load('_inst')[1], (pbio.read('v3/m_v_d'))
            """);

        Assert.Equal([1L, "planted"], read);
        Assert.All(state, name => Assert.Equal("kept", File.ReadAllText(Path.Combine(_roots.Writable, name))));
        // Shows where the dump went: the same relative name, under the scripts' save folder.
        Assert.Equal("[1]", File.ReadAllText(Path.Combine(_roots.Writable, ScriptSaves.FolderName, "_inst")));
    }
}
