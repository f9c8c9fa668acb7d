/*
 * Steps the world by hand and checks how CsMain passes frames, focus, pause and pointer input to
 * global Lua functions, and what a failed entry, a stop and a restart do to that. Each test
 * packages its own entry module before calling startGame, because running that module is what
 * defines the functions. The scripts note their calls in Lua globals, which the tests read back
 * through luaEnv.
 */
using Engine;
using Engine.SceneManagement;
using Engine.Tweening;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class FrameDispatchTests : IDisposable
{
    const string Recorder = """
        calls = {}
        local function note(text) calls[#calls + 1] = text end
        function update_lua(dt) note(string.format('update %.2f', dt)) end
        function lateupdate_lua(dt) note(string.format('late %.2f', dt)) end
        function onapplicationfocus_lua(focused) note('focus ' .. tostring(focused)) end
        function onapplicationpause_lua(paused) note('pause ' .. tostring(paused)) end
        """;

    readonly SignedRoots _roots = new();

    public FrameDispatchTests() => _roots.Package("HotConfig", SignedRoots.ValidConfig);

    public void Dispose() => _roots.Dispose();

    /// <summary>
    /// Joining in Lua brings the list over as one string. With no calls the result is one empty
    /// string, not an empty array.
    /// </summary>
    string[] Calls() => ((string)_roots.Main.luaEnv!.DoString("return table.concat(calls, ',')")[0]!).Split(',');

    [Fact]
    public void FramesReachTheScriptsInOrder()
    {
        _roots.Package(SignedRoots.EntryPath, Recorder);
        // With null for the update screen, startGame goes straight into the entry module, so no
        // enterGame call is needed here.
        _roots.Main.startGame(null);

        World.Current.Step(0.25f);
        World.Current.SendApplicationFocus(false);
        World.Current.SendApplicationPause(true);
        World.Current.Step(0.125f);

        Assert.True(_roots.Main.isStart);
        // 0.125 lies exactly between two hundredths and %.2f rounds it to the even digit, hence
        // 0.12.
        Assert.Equal(["update 0.25", "late 0.25", "focus false", "pause true", "update 0.12", "late 0.12"], Calls());
    }

    [Fact]
    public void NothingRunsBeforeTheGameIsEntered()
    {
        _roots.Package(SignedRoots.EntryPath, Recorder);
        var updateScreen = new GameObject("update");
        updateScreen.SetActive(false);

        // Given a screen, startGame activates it and holds the entry module back. Three frames
        // later updateCall is still null; enterGame is what runs the module.
        _roots.Main.startGame(updateScreen);
        World.Current.Step(3, 0.1f);

        Assert.True(updateScreen.ActiveSelf);
        Assert.False(_roots.Main.isStart);
        Assert.Null(_roots.Main.updateCall);
        _roots.Main.enterGame();
        World.Current.Step(0.1f);
        Assert.Equal(["update 0.10", "late 0.10"], Calls());
    }

    [Fact]
    public void MissingFunctionsLeaveTheOthersRunning()
    {
        // With no update_lua defined, updateCall stays null, yet the late function must still
        // count three frames. The pause message sent below has no function either and must pass
        // quietly.
        _roots.Package(SignedRoots.EntryPath, "frames = 0 function lateupdate_lua() frames = frames + 1 end");
        _roots.Main.startGame(null);

        World.Current.Step(3, 0.1f);
        World.Current.SendApplicationPause(true);

        Assert.Null(_roots.Main.updateCall);
        Assert.Equal(3L, _roots.Main.luaEnv!.DoString("return frames")[0]);
    }

    [Fact]
    public void AFailingEntryModuleLeavesTheTickIdle()
    {
        // update_lua exists by the time the error is raised, so a null updateCall shows that a
        // failed entry leaves no handle behind.
        _roots.Package(SignedRoots.EntryPath, "function update_lua() end error('entry failed')");
        string? reported = null;
        // The failure is raised inside startGame, so the handler must be attached first. The event
        // is static and would outlive the test, hence the finally.
        CsMain.BootFailed += Report;
        try
        {
            _roots.Main.startGame(null);
        }
        finally
        {
            CsMain.BootFailed -= Report;
        }

        Assert.False(_roots.Main.isStart);
        Assert.Null(_roots.Main.updateCall);
        Assert.Contains("entry failed", reported);
        Assert.Contains("stack traceback", reported);

        void Report(string text) => reported = text;
    }

    [Fact]
    public void ErrorsInTheFrameFunctionsAreLoggedAndTheFramesGoOn()
    {
        // n goes up before the error, so n == 3 means the function was called again after each of
        // the first two failures.
        _roots.Package(SignedRoots.EntryPath, "n = 0 function update_lua() n = n + 1 error('tick ' .. n) end");
        _roots.Main.startGame(null);
        using var log = new Engine.Diagnostics.MemoryLogSink();

        World.Current.Step(3, 0.1f);

        Assert.Equal(3L, _roots.Main.luaEnv!.DoString("return n")[0]);
        Assert.True(log.Contains(Engine.Diagnostics.LogLevel.Error, "tick 3"));
    }

    [Fact]
    public void ThePointerReachesEveryTouchFunctionOfTheScriptsOnceTheGameIsEntered()
    {
        _roots.Package(SignedRoots.EntryPath, """
            calls = {}
            local function note(text) calls[#calls + 1] = text end
            local function screen(name) return function(p, id) note(('%s %d %s'):format(name, p.X, id and 'hit' or '-')) end end
            TouchManager_on_touch_began = screen('began')
            TouchManager_on_touch_moved = screen('moved')
            TouchManager_on_touch_ended = screen('ended')
            TouchManager_on_touch_canceled = screen('canceled')
            function onTouchBegin_lua(p) note(('begin %d %d %d'):format(p.X, p.Y, p.Z)) end
            function onTouchMove_lua(p) note(('move %d'):format(p.X)) end
            function onTouchEnd_lua(p) note(('end %d'):format(p.X)) end
            """);
        Screen.UpdateSize(400, 300);
        // The camera looks along z at a box in the origin, so the screen centre (200, 150) lies
        // over the collider while x = 20 near the left edge misses it.
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        eye.AddComponent<Camera>().Orthographic = true;
        new GameObject("house").AddComponent<BoxCollider>();
        _roots.Main.startGame(null);

        var log = new List<string>();
        // Plays one frame of input and logs what it caused. The names are sorted because the order
        // between the TouchManager functions and the onTouch ones is not under test.
        void Pointer(float x, bool held, bool cancel = false)
        {
            Input.BeginFrame(new InputSnapshot { MousePosition = new(x, 150), HeldButtons = held ? MouseButtons.Left : MouseButtons.None, CancelTouches = cancel }, 0.1f);
            World.Current.Step(0.1f);
            log.Add(string.Join(",", Calls().Order(StringComparer.Ordinal)));
            // note looks up the global calls each time it runs, so a fresh table here makes the
            // next log entry hold its own frame alone.
            _roots.Main.luaEnv!.DoString("calls = {}");
        }
        Pointer(200, held: true);
        Pointer(230, held: true);
        Pointer(230, held: false);
        Pointer(20, held: true);
        // Cancel wins although the button is still held: the touch finishes as canceled, without
        // onTouchEnd_lua. The release in the next frame then has no touch to end, which gives the
        // empty last entry.
        Pointer(20, held: true, cancel: true);
        Pointer(20, held: false);

        Assert.Equal(["began 200 hit,begin 200 150 0", "move 230,moved 230 -", "end 230,ended 230 -", "began 20 -,begin 20 150 0", "canceled 20 -", ""], log);
    }

    [Fact]
    public void StopGameHaltsTheTickButKeepsTheHandles()
    {
        _roots.Package(SignedRoots.EntryPath, Recorder);
        _roots.Main.startGame(null);
        World.Current.Step(0.1f);

        _roots.Main.stopGame();
        World.Current.Step(0.1f);

        // The handle outlives stopGame, so a non-null updateCall does not mean that the game is
        // ticking. The second Step adds nothing to the calls.
        Assert.NotNull(_roots.Main.updateCall);
        Assert.Equal(["update 0.10", "late 0.10"], Calls());
    }

    [Fact]
    public void RestartStopsAllTweensDestroysTheNamedObjectsAndBootsAgain()
    {
        int boots = 0;
        // Replaces the scenes with ones that build nothing, so that boots counts how often the
        // restart loads the boot scene.
        SceneManager.SetBuildScenes(
            new SceneDefinition("loader", _ => { }),
            new SceneDefinition("boot", _ => boots++));
        _roots.Package(SignedRoots.EntryPath, Recorder);
        _roots.Main.startGame(null);
        var a = new GameObject("A");
        var b = new GameObject("B");
        var keep = new GameObject("C");
        // A and C both survive scene loads. A can therefore only go because its name is in the
        // list, and C must stay because it is not.
        EngineObject.DontDestroyOnLoad(a);
        EngineObject.DontDestroyOnLoad(keep);
        // Taken before the restart, since luaEnv is null afterwards and the old environment could
        // no longer be checked for disposal.
        var firstEnv = _roots.Main.luaEnv;
        bool tweenCompleted = false;
        keep.Transform.TweenPosition(new System.Numerics.Vector3(5, 0, 0), 1f).OnComplete(() => tweenCompleted = true);

        // Names are separated by '|', and one that matches no object must not stop the restart.
        _roots.Main.restartGame("A|B|missing");
        World.Current.Step(0.1f);
        // Ten steps of 0.2 s make 2 s, twice the length of the tween, so a tween that had survived
        // would have moved C and completed.
        World.Current.Step(10, 0.2f);

        Assert.Equal(0, World.Current.Tweens.Count);
        Assert.False(tweenCompleted);
        Assert.Equal(0, keep.Transform.Position.X);

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal(1, boots);
        Assert.False(_roots.Main.isStart);
        Assert.Null(_roots.Main.luaEnv);
        Assert.True(firstEnv!.IsDisposed);
    }
}
