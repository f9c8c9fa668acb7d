/*
 * Checks how require finds modules through host loaders and built-in native modules, and what a
 * script sees when that fails. A loader receives the module name by reference, may replace it with
 * the path it tried, and returns the source bytes, or null to pass the request on. Loaders must be
 * added before the require that needs them.
 */
using System.Text;
using KeraLua;
using LuaBinding.Loading;

namespace LuaBinding.Tests;

public sealed class ModuleLoaderTests : IDisposable
{
    readonly LuaEnv _env = new();
    /// <summary>
    /// Keys are the rewritten paths, not module names. In game/a.lu the chunk returns its own two
    /// arguments; name = ... keeps only the first of them.
    /// </summary>
    readonly Dictionary<string, string> _files = new()
    {
        ["game/a.lu"] = "return { name = ..., path = select(2, ...) }",
        ["game/broken.lu"] = "return {",
        ["game/fails.lu"] = "error('module body failed')",
    };

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Turns "ui.menu" into "game/ui/menu.lu". The path is stored even when nothing is found,
    /// because the "not found" error quotes it.
    /// </summary>
    byte[]? Load(ref string filepath)
    {
        filepath = "game/" + filepath.Replace('.', '/') + ".lu";
        return _files.TryGetValue(filepath, out var text) ? Encoding.UTF8.GetBytes(text) : null;
    }

    [Fact]
    public void AFoundModuleRunsUnderThePathTheLoaderStored()
    {
        _env.AddLoader(Load);

        var module = (LuaTableRef)_env.DoString("return require('a')")[0]!;

        Assert.Equal("a", module["name"]);
        Assert.Equal("game/a.lu", module["path"]);
        // Two requires give the same table only because the first result is cached; running the
        // body again would build a new one.
        Assert.Equal(true, _env.DoString("return require('a') == require('a')")[0]);
    }

    /// <summary>
    /// Three separate failures: no source at all, source that does not compile, and a body that
    /// raises an error while running.
    /// </summary>
    [Fact]
    public void AMissingModuleNamesThePathTriedAndLoadErrorsNameTheFile()
    {
        _env.AddLoader(Load);

        var missing = Assert.Throws<LuaScriptException>(() => _env.DoString("require('nothere')"));
        Assert.Contains("module 'nothere' not found", missing.Message);
        Assert.Contains("no file 'game/nothere.lu'", missing.Message);

        var broken = Assert.Throws<LuaScriptException>(() => _env.DoString("require('broken')"));
        Assert.Contains("error loading module 'broken' from file 'game/broken.lu':", broken.Message);

        var fails = Assert.Throws<LuaScriptException>(() => _env.DoString("require('fails')"));
        Assert.Contains("game/fails.lu:1: module body failed", fails.Message);
    }

    /// <summary>
    /// The first loader returns null and leaves the path alone, so the second is asked and still
    /// sees "m". It records the name before changing it.
    /// </summary>
    [Fact]
    public void LoadersAreAskedInTheOrderTheyWereAddedAndBeforeTheFileSearcher()
    {
        var asked = new List<string>();
        _env.AddLoader((ref string path) => { asked.Add("first:" + path); return null; });
        _env.AddLoader((ref string path) => { asked.Add("second:" + path); path = "second/" + path; return "return 'second'"u8.ToArray(); });

        Assert.Equal("second", _env.DoString("return require('m')")[0]);
        Assert.Equal(["first:m", "second:m"], asked);
    }

    /// <summary>
    /// The exception becomes a Lua error that pcall catches. The loader never changed the path, so
    /// the message shows 'x' as the file too.
    /// </summary>
    [Fact]
    public void ALoaderThatThrowsFailsTheRequireAndTheScriptCanCatchIt()
    {
        _env.AddLoader((ref string path) => throw new IOException("disk gone"));

        var result = _env.DoString("return pcall(require, 'x')");

        Assert.Equal(false, result[0]);
        Assert.Equal("error loading module 'x' from file 'x':\n\tdisk gone", result[1]);
    }

    [Fact]
    public void ABuiltinModuleIsOpenedOnceByRequire()
    {
        var module = new Counting();
        _env.RegisterBuiltin(module);

        Assert.Equal(42L, _env.DoString("return require('counting').answer")[0]);
        Assert.Equal(42L, _env.DoString("return require('counting').answer")[0]);
        Assert.Equal(1, module.Opened);
    }

    sealed class Counting : ILuaNativeModule
    {
        public int Opened;

        public string Name => "counting";

        /// <summary>
        /// RawSet pops the key and value and stores them in the table three slots down, which
        /// leaves the table on top. The returned 1 tells Lua that there is one result.
        /// </summary>
        public int Open(Lua state)
        {
            Opened++;
            state.NewTable();
            state.PushString("answer");
            state.PushInteger(42);
            state.RawSet(-3);
            return 1;
        }
    }
}
