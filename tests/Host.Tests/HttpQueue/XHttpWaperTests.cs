/*
 * Checks the HTTP functions that Lua scripts reach through XHttpWaper, using real scripts and
 * loopback servers. The constructor defines global Lua callbacks that append one line per outcome
 * to the table "results", and requests refer to them by name. RunScript starts a script, steps the
 * world until enough lines have arrived and returns them in order of arrival. The Lua environment,
 * the world and the write directory are static state, so they are set up before and torn down
 * after each test.
 */
using System.Diagnostics;
using Core.Resource;
using Engine;

namespace Host.Tests.HttpQueue;

[Collection("World")]
public sealed class XHttpWaperTests : IDisposable
{
    readonly EchoServer _server = new();
    /// <summary>
    /// The trailing slash matters: the tests build file paths by plain concatenation, as in _data +
    /// "saved.bin".
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("xhttp-").FullName + "/";

    public XHttpWaperTests()
    {
        World.Reset();
        FileUtil.SetWriteDirectory(_data);
        // The status goes through math.tointeger so that a float 403.0 still prints as "error
        // 403"; the boolean needs tostring because Lua cannot concatenate it.
        LuaEnvSingleton.Instance.DoString("""
            results = {}
            function onText(t) results[#results + 1] = "text " .. t end
            function onSaved(ok) results[#results + 1] = "saved " .. tostring(ok) end
            function onError(status, err) results[#results + 1] = "error " .. math.tointeger(status) end
            function onDowning(path) downing = path end
            """, "=setup");
    }

    public void Dispose()
    {
        // The Lua environment goes first, while the world it used is still there, and the folder
        // is deleted last, after the server has stopped.
        LuaEnvSingleton.destroyEnv();
        World.Reset();
        FileUtil.SetWriteDirectory("");
        _server.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// The script only queues its requests; callbacks arrive during the steps. Exactly the first
    /// `expected` lines are returned, so a surplus callback would go unnoticed unless it came early
    /// enough to displace another. Lua tables count from 1, hence the range.
    /// </summary>
    string[] RunScript(string script, int expected)
    {
        var env = LuaEnvSingleton.Instance;
        env.DoString(script, "=test");
        var clock = Stopwatch.StartNew();
        while (Convert.ToInt32(env.DoString("return #results", "=count")[0]) < expected)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no script callback arrived");
            World.Current.Step(0.02f);
        }
        return [.. Enumerable.Range(1, expected).Select(i => (string)env.DoString($"return results[{i}]", "=item")[0]!)];
    }

    [Fact]
    public void AScriptRequestStopsReadingAnEndlessAnswerAtTheSetting()
    {
        // A null answer for each path makes the server send its endless body to all three
        // requests.
        using var flood = new FloodServer(_ => null);
        HostSettings.Current = new HostSettings { ScriptHttpMaxBodyBytes = 1024 * 1024 };
        try
        {
            var results = RunScript($$"""
                local http = CS.XHttpWaper
                http.request_get("{{flood.Url}}", "text", "onText", "onError")
                http.down("{{flood.Url}}", "saved.bin", "onSaved", "onError", "")
                http.request_post("{{flood.Url}}", "post", "onText", "onError", "k=v")
                """, 3);

            Assert.Equal(["error 403", "error 403", "error 400"], results);
            // The server counts what it could write, including bytes still in socket buffers, so
            // the upper bound is 16 MiB rather than the 1 MiB setting. That is still well below
            // the 64 MiB sent to a client that reads everything. The lower bound proves that the
            // flood began.
            Assert.InRange(flood.MostFlooded, 1, 16 * 1024 * 1024);
            Assert.False(File.Exists(_data + "saved.bin"));
        }
        finally
        {
            HostSettings.Current = new HostSettings();
        }
    }

    [Fact]
    public void ScriptsGetTextPostsAndErrorsThroughNamedGlobalFunctions()
    {
        // Four requests leave three lines, because the 503 request names no error function and its
        // failure stays silent. Had it counted as a success, a "text" line would stand second.
        var results = RunScript($$"""
            local http = CS.XHttpWaper
            http.request_get("{{_server.Url}}", "a", "onText", "onError")
            http.request_get("{{_server.Url}}", "status/503", "onText", "")
            http.request_post("{{_server.Url}}", "p", "onText", "onError", "k=v")
            http.request_get("{{_server.Url}}", "status/404", "onText", "onError")
            """, 3);

        Assert.Equal(["text GET  ", "text POST application/x-www-form-urlencoded post=k=v", "error 403"], results);
    }

    [Fact]
    public void ADownloadIsSavedUnderItsPathAndAFailedSaveStillCallsSuccessWithFalse()
    {
        // The second path climbs out of the write directory. The transfer itself works, so the
        // script hears onSaved with false instead of onError.
        var results = RunScript($$"""
            local http = CS.XHttpWaper
            http.down("{{_server.Url}}", "files/one.txt", "onSaved", "onError", "onDowning")
            http.down("{{_server.Url}}", "../outside.txt", "onSaved", "onError", "")
            """, 2);

        Assert.Equal(["saved true", "saved false"], results);
        Assert.Equal("GET  ", File.ReadAllText(_data + "files/one.txt"));
        Assert.Equal("files/one.txt", LuaEnvSingleton.Instance.DoString("return downing", "=d")[0]);
    }

    [Fact]
    public void ScriptsReachOnlyWebAddressesAndDownloadOverNoneOfTheHostsState()
    {
        Application.Configure(new ApplicationOptions { PersistentDataPath = _data, DeviceIdentifier = "t" });
        // This file lies in a folder of its own, outside the write directory, so reading it would
        // show up as a "text" line.
        string secret = Path.Combine(Directory.CreateTempSubdirectory("xhttp-outside-").FullName, "secret");
        File.WriteAllText(secret, "outside the roots");
        // These paths lie in the write directory but belong to the host. They are filled
        // beforehand so that an overwrite would be visible in their content.
        string[] state = ["_inst", ".engine/device-id", "v3/m_v_d"];
        foreach (string name in state)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_data + name)!);
            File.WriteAllText(_data + name, "kept");
        }
        try
        {
            // The first four try to read local files by file URI, by bare path and by POST. The
            // last three download onto the host's files; "v3/./m_v_d" spells v3/m_v_d with a dot
            // segment, so comparing the raw text would miss it.
            var results = RunScript($$"""
                local http = CS.XHttpWaper
                http.request_get("file://{{secret}}", "", "onText", "onError")
                http.request_get("{{secret}}", "", "onText", "onError")
                http.request_get("file:///proc/self/", "environ", "onText", "onError")
                http.request_post("file://{{secret}}", "", "onText", "onError", "k=v")
                http.down("{{_server.Url}}", "_inst", "onSaved", "onError", "")
                http.down("{{_server.Url}}", ".engine/device-id", "onSaved", "onError", "")
                http.down("{{_server.Url}}", "v3/./m_v_d", "onSaved", "onError", "")
                """, 7);

            Assert.Equal(["error 403", "error 403", "error 403", "error 400", "saved false", "saved false", "saved false"], results);
            Assert.All(state, name => Assert.Equal("kept", File.ReadAllText(_data + name)));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(secret)!, recursive: true);
        }
    }
}
