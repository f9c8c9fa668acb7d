/*
 * Runs small Lua chunks against a temporary folder tree and checks both what the script is told
 * and what is on disk afterwards. The constructor lays out a packaged root, a writable root and a
 * victim file beside them; Run executes a chunk with the Lua helpers in front of it. Reads look in
 * the script's own .saves folder, then the writable root, then the packaged one, while writes,
 * removals and renames touch only .saves. The Lua environment and the roots are static, so each
 * test builds them anew and Dispose tears them down.
 */
using Engine;

namespace Host.Tests.Resource;

/// <summary>Lua's io and os file functions, as the host's scripts get them, reach only the two roots.</summary>
[Collection("World")]
public sealed class ScriptFileAccessTests : IDisposable
{
    /// <summary>
    /// The helpers turn each outcome into a string the rows can compare. A refused io.open returns
    /// nil, but a refused io.lines raises an error, so that one needs pcall.
    /// </summary>
    const string Helpers = """
        local function read(name)
          local f = io.open(name)
          if not f then return "refused" end
          local text = f:read("a")
          f:close()
          return text
        end
        local function write(name)
          local f = io.open(name, "w")
          if not f then return "refused" end
          f:write("written")
          f:close()
          return "ok"
        end
        local function lines(name)
          local ok, first = pcall(function() for line in io.lines(name) do return line end end)
          return ok and first or "refused"
        end
        """;

    readonly TempRoots _roots = new();
    readonly string _victim;

    public ScriptFileAccessTests()
    {
        World.Reset();
        Directory.CreateDirectory(Path.Combine(_roots.Outer, "packaged", "cfg"));
        File.WriteAllText(Path.Combine(_roots.Outer, "packaged", "cfg", "p.txt"), "packaged");
        // both.txt gets a different text in each root, so what a script reads tells which copy it
        // was given.
        File.WriteAllText(Path.Combine(_roots.Outer, "packaged", "cfg", "both.txt"), "packaged");
        _roots.Write("cfg/both.txt", "downloaded");
        // The victim sits directly in Outer, next to both roots, so "../victim.txt" reaches it
        // from either one if the name is followed.
        _victim = Path.Combine(_roots.Outer, "victim.txt");
        File.WriteAllText(_victim, "keep");
    }

    public void Dispose()
    {
        LuaEnvSingleton.destroyEnv();
        World.Reset();
        _roots.Dispose();
    }

    /// <summary>
    /// Rows are compile-time constants and cannot know the temporary folder, so they write
    /// &lt;outer&gt; and it is filled in here. The chunk must be an expression that yields a
    /// string, since the first result is cast; that is why rows wrap booleans and nil in tostring.
    /// </summary>
    string Run(string chunk) =>
        (string)LuaEnvSingleton.Instance.DoString(Helpers + "\nreturn " + chunk.Replace("<outer>", _roots.Outer))[0]!;

    /// <summary>
    /// A relative name finds the downloaded copy before the packaged one, while an absolute name
    /// picks exactly the root it spells out. For io.input, tostring shows only pcall's first
    /// result, so "false" means the call raised an error.
    /// </summary>
    [Theory]
    [InlineData("read('cfg/p.txt')", "packaged")]
    [InlineData("read('cfg/both.txt')", "downloaded")]
    [InlineData("read('<outer>/packaged/cfg/both.txt')", "packaged")]
    [InlineData("read('<outer>/data/cfg/both.txt')", "downloaded")]
    [InlineData("lines('cfg/p.txt')", "packaged")]
    [InlineData("read('/etc/passwd')", "refused")]
    [InlineData("read('../victim.txt')", "refused")]
    [InlineData("read('<outer>/victim.txt')", "refused")]
    [InlineData("read('<outer>/data/../victim.txt')", "refused")]
    [InlineData("lines('/etc/passwd')", "refused")]
    [InlineData("tostring(pcall(io.input, '/etc/passwd'))", "false")]
    [InlineData("read(42)", "refused")]
    public void ScriptsReadOnlyInsideTheTwoRoots(string chunk, string expected) =>
        Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// landsAt is the one file expected under .saves, relative to it, or null when nothing may be
    /// written. An absolute path already inside .saves is not nested a second time. Removing
    /// cfg/both.txt gives nil because the script has no copy of its own, only the downloaded one.
    /// </summary>
    [Theory]
    [InlineData("write('cfg/new.txt')", "ok", "cfg/new.txt")]
    [InlineData("write('<outer>/data/cfg/new.txt')", "ok", "cfg/new.txt")]
    [InlineData("write('<outer>/data/.saves/cfg/new.txt')", "ok", "cfg/new.txt")]
    [InlineData("write('<outer>/packaged/cfg/p.txt')", "refused", null)]
    [InlineData("write('../victim.txt')", "refused", null)]
    [InlineData("write('<outer>/outside.txt')", "refused", null)]
    [InlineData("tostring(pcall(io.output, '<outer>/victim.txt'))", "false", null)]
    [InlineData("tostring(os.remove('<outer>/victim.txt'))", "nil", null)]
    [InlineData("tostring(os.remove('<outer>/packaged/cfg/p.txt'))", "nil", null)]
    [InlineData("tostring(os.rename('cfg/both.txt', '../victim.txt'))", "nil", null)]
    [InlineData("tostring(os.rename('<outer>/victim.txt', 'cfg/taken.txt'))", "nil", null)]
    [InlineData("write('_inst')", "ok", "_inst")]
    [InlineData("write('./.engine/device-id')", "ok", ".engine/device-id")]
    [InlineData("tostring(os.remove('v3/m_v_d'))", "nil", null)]
    [InlineData("tostring(os.remove('cfg/both.txt'))", "nil", null)]
    [InlineData("tostring(os.rename('cfg/both.txt', 'info/../info/vjbin'))", "nil", null)]
    public void ScriptsWriteRemoveAndRenameOnlyInTheirOwnFolder(string chunk, string expected, string? landsAt)
    {
        Application.Configure(new ApplicationOptions { PersistentDataPath = _roots.Data, DeviceIdentifier = "t" });
        // These files lie in the writable root itself. A script may write "_inst" and be told
        // "ok", yet its text must land in .saves and leave this copy as "kept".
        string[] state = ["_inst", ".engine/device-id", "v3/m_v_d", "info/vjbin"];
        foreach (string name in state)
            _roots.Write(name, "kept");

        Assert.Equal(expected, Run(chunk));

        Assert.All(state, name => Assert.Equal("kept", File.ReadAllText(_roots.Data + name)));
        Assert.Equal("downloaded", File.ReadAllText(_roots.Data + "cfg/both.txt"));
        Assert.Equal("keep", File.ReadAllText(_victim));
        Assert.Equal("packaged", File.ReadAllText(Path.Combine(_roots.Outer, "packaged", "cfg", "p.txt")));
        Assert.False(File.Exists(Path.Combine(_roots.Outer, "outside.txt")));
        Assert.False(File.Exists(_roots.Data + "cfg/new.txt"));
        // The .saves folder may be missing when the chunk was refused, and listing a missing
        // folder throws, so that case counts as no files. Comparing the whole list also catches
        // stray extra files.
        var written = Directory.Exists(_roots.Data + ".saves")
            ? Directory.GetFiles(_roots.Data + ".saves", "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_roots.Data + ".saves", f))
            : [];
        Assert.Equal(landsAt is null ? [] : [landsAt], written);
    }

    [Fact]
    public void AScriptsOwnFileIsReadBeforeTheDownloadedOneAndRenamedAndRemovedInItsFolder()
    {
        Assert.Equal("ok", Run("write('cfg/both.txt')"));
        Assert.Equal("written", Run("read('cfg/both.txt')"));
        Assert.Equal("true", Run("tostring(os.rename('cfg/both.txt', 'cfg/moved.txt'))"));
        Assert.Equal("written", File.ReadAllText(_roots.Data + ".saves/cfg/moved.txt"));
        // The rename took the script's own copy away, so the same name now falls through to the
        // downloaded file.
        Assert.Equal("downloaded", Run("read('cfg/both.txt')"));
        Assert.Equal("true", Run("tostring(os.remove('cfg/moved.txt'))"));
        Assert.False(File.Exists(_roots.Data + ".saves/cfg/moved.txt"));
        Assert.Equal("ok", Run("write('cfg/both.txt')"));
        // The wrapping function returns an empty string only because Run needs a string result;
        // deleteFile itself is judged by the files left on disk.
        Run("(function() CS.FileWarper.deleteFile('cfg/both.txt') return '' end)()");
        Assert.False(File.Exists(_roots.Data + ".saves/cfg/both.txt"));
        Assert.Equal("downloaded", File.ReadAllText(_roots.Data + "cfg/both.txt"));
    }
}
