using Engine;
using Host.Tests.Boot;

namespace Host.Tests.XSocket;

/// <summary>
/// A booted host whose entry module records the socket callbacks and frames in the Lua list
/// <c>calls</c>; tests drive it frame by frame through the engine world.
/// </summary>
sealed class ScriptedSockets : IDisposable
{
    const string Prelude = """
        calls = {}
        function note(text) calls[#calls + 1] = text end
        function update_lua() note('update') end
        function listen(s)
          s:set_listener(function(id) note('connect ' .. tostring(id == s.socketID)) end,
                         function() note('close') end,
                         function() note('error') end)
          s:set_on_receive(function(id, err, body) note(('recv %d %d %s'):format(id, err, body)) end)
          return s
        end
        function open_socket(port)
          local s = listen(CS.XSocketWaper.createXSocket())
          s:asyc_connection('127.0.0.1', port)
          return s
        end

        """;

    readonly SignedRoots roots = new();

    public ScriptedSockets(string entry = "", Action<SignedRoots>? prepare = null)
    {
        roots.Package("HotConfig", SignedRoots.ValidConfig);
        prepare?.Invoke(roots);
        roots.Package(SignedRoots.EntryPath, Prelude + entry);
        global::XSocket.XSocketManager.Instance.clearInfo();
        XHttp.PingServerManager.Instance.clearInfo();
        roots.Main.startGame(null);
        AppConst.isCanLog = true;
    }

    public CsMain Main => roots.Main;

    public object? Run(string chunk) => Main.luaEnv!.DoString(chunk) is [var first, ..] ? first : null;

    public List<string> Calls() =>
        ((string)Run("return table.concat(calls, '\\n')")!).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>The calls without the frame marks.</summary>
    public List<string> Callbacks() => Calls().Where(c => c != "update").ToList();

    public void Frame() => World.Current.Step(0.1f);

    /// <summary>Runs frames until <paramref name="done"/> holds for the recorded callbacks; false after five seconds.</summary>
    public bool FramesUntil(Func<List<string>, bool> done)
    {
        var deadline = Environment.TickCount64 + 5000;
        while (true)
        {
            Frame();
            if (done(Callbacks()))
                return true;
            if (Environment.TickCount64 > deadline)
                return false;
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        if (Main.luaEnv is { IsDisposed: false })
            Run("if sock then sock:closeSocket() end");
        roots.Dispose();
    }
}
