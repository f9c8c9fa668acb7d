/*
 * Checks how LuaEnv runs chunks and moves values between Lua and the host: results, globals,
 * tables, and script errors surfacing as LuaScriptException. xUnit creates a new instance for each
 * test, so each gets a fresh Lua state and no globals carry over. Tests usually run a chunk with
 * DoString and then inspect its results or the globals it left behind.
 */
namespace LuaBinding.Tests;

public sealed class ChunkAndGlobalTests : IDisposable
{
    readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void AChunkReturnsItsResultsAsHostValues()
    {
        // A nil keeps its place as a null, which is why the length is 7. Lua integers arrive as
        // long and floats as double.
        var results = _env.DoString("return nil, true, 42, 1.5, '中文', {}, print");

        Assert.Equal(7, results.Length);
        Assert.Null(results[0]);
        Assert.Equal(true, results[1]);
        Assert.Equal(42L, results[2]);
        Assert.Equal(1.5, results[3]);
        Assert.Equal("中文", results[4]);
        Assert.IsType<LuaTableRef>(results[5]);
        Assert.IsType<LuaFunctionRef>(results[6]);
    }

    [Fact]
    public void ARuntimeErrorCarriesTheMessageAndTheTracebackUnderTheChunkName()
    {
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("local function inner() error('坏了') end\ninner()", "game/main.lua"));

        Assert.Equal("game/main.lua:1: 坏了", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaTraceback);
        Assert.Contains("game/main.lua:1: in", e.LuaTraceback);
        Assert.Contains("game/main.lua:2: in main chunk", e.LuaTraceback);
    }

    [Fact]
    public void ASyntaxErrorAndANonStringErrorObjectBothArriveAsScriptExceptions()
    {
        var syntax = Assert.Throws<LuaScriptException>(() => _env.DoString("x = = 1", "bad.lua"));
        Assert.StartsWith("bad.lua:1:", syntax.Message);

        var table = Assert.Throws<LuaScriptException>(() => _env.DoString("error(setmetatable({}, { __tostring = function() return 'custom' end }))"));
        Assert.Equal("custom", table.Message);

        // Calling error without a value raises nil, which has no text of its own, so the exception
        // carries a fixed description instead.
        var nothing = Assert.Throws<LuaScriptException>(() => _env.DoString("error()"));
        Assert.Equal("(error object is a nil value)", nothing.Message);
    }

    [Fact]
    public void GlobalsRoundTripAndTextStaysUtf8BothWays()
    {
        _env.SetGlobal("greeting", "你好");
        _env.SetGlobal("count", 3);
        _env.DoString("reply = greeting .. '，世界' count = count + 1");

        Assert.Equal("你好，世界", _env.GetGlobal("reply"));
        // The count went in as an int and comes back as a long, the host form of a Lua integer.
        Assert.Equal(4L, _env.GetGlobal("count"));
        // Lua counts bytes: two characters of three UTF-8 bytes make 6.
        Assert.Equal(6L, _env.DoString("return #greeting")[0]);
        Assert.Null(_env.GetGlobal("missing"));
    }

    [Fact]
    public void FunctionAndTableLookupsGiveNullWhenAbsentOrOfAnotherKind()
    {
        _env.DoString("update_lua = function() end notfunction = 1 config = { h = 'host', n = 5, list = {1, 2, 3} }");

        Assert.NotNull(_env.GetFunction("update_lua"));
        // One name is undefined and the other holds the number 1; both lookups give null instead
        // of throwing.
        Assert.Null(_env.GetFunction("lateupdate_lua"));
        Assert.Null(_env.GetFunction("notfunction"));
        var config = _env.GetTable("config")!;
        Assert.Equal("host", config["h"]);
        Assert.Equal(5L, config["n"]);
        Assert.Null(config["absent"]);
        Assert.Equal(3, ((LuaTableRef)config["list"]!).Length);
        // Writing through the reference changes the script's own table, as the next line reads
        // back.
        config["added"] = "yes";
        Assert.Equal("yes", _env.DoString("return config.added")[0]);
    }

    [Fact]
    public void ATableMadeByTheHostReachesScriptsAndItsEntriesReadBack()
    {
        var table = _env.CreateTable();
        table["name"] = "城";
        table[1] = 10;
        _env.SetGlobal("t", table);
        _env.DoString("t[2] = t[1] * 2 t.flag = true");

        // The key set as int 1 returns as long 1, so the lookups below must use 1L and 2L.
        var entries = table.GetEntries().ToDictionary(e => e.Key, e => e.Value);

        Assert.Equal(4, entries.Count);
        Assert.Equal("城", entries["name"]);
        Assert.Equal(10L, entries[1L]);
        Assert.Equal(20L, entries[2L]);
        Assert.Equal(true, entries["flag"]);
    }

    [Fact]
    public void RawReadsDoNotRunMetamethodsAScriptPutOnTheGlobals()
    {
        // With this metatable a normal read of an undefined global raises an error, so the nulls
        // below are possible only if the lookups bypass it.
        _env.DoString("setmetatable(_G, { __index = function(_, k) error('strict: ' .. k) end })");

        Assert.Null(_env.GetGlobal("undefined"));
        Assert.Null(_env.GetFunction("update_lua"));
    }

    [Fact]
    public void ARestartRequestedFromInsideAScriptClosesTheStateAfterTheScriptReturns()
    {
        _env.Expose<Restarter>();
        _env.SetGlobal("host", new Restarter(_env));
        // Restart disposes the environment while this chunk is still running on it. The rest of
        // the chunk must finish without an exception, and the state counts as disposed by the time
        // DoString has returned.
        _env.DoString("host:Restart() x = 1");

        Assert.True(_env.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => _env.DoString("return 1"));
    }
}

/// <summary>
/// Lets a script dispose the very environment that is calling it.
/// </summary>
public sealed class Restarter(LuaEnv env)
{
    public void Restart() => env.Dispose();
}
