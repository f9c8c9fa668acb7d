/*
 * Exercises the bridge classes that Lua scripts reach through the CS table, by running small Lua
 * chunks and comparing what comes back to C#. Run executes a chunk and hands over its first
 * result; StepUntil repeats a Lua condition while advancing the world, for calls that answer later
 * through a callback. The tests share the Lua environment, the current world and several static
 * managers, so Lua globals set in one chunk are visible to the next. That is also why some tests
 * measure against a starting value instead of assuming an empty state. Each test gets its own
 * roots for files, which Dispose releases.
 */
using Engine;
using Engine.Diagnostics;
using Host.Tests.Boot;

namespace Host.Tests.Services;

/// <summary>The device and utility bridge, called the way scripts call it.</summary>
[Collection("World")]
public sealed class UtilsWaperTests : IDisposable
{
    /// <summary>
    /// The device id given here is the one the getDeviceID row expects back, so the two strings
    /// must change together.
    /// </summary>
    readonly SignedRoots _roots = new(deviceId: "0123456789abcdef0123456789abcdef");
    readonly LuaBinding.LuaEnv _env = LuaEnvSingleton.Instance;

    public void Dispose() => _roots.Dispose();

    /// <summary>
    /// Takes the first value the chunk returns. A chunk with no return statement, or one returning
    /// nil, gives null, so null alone does not tell the two apart.
    /// </summary>
    object? Run(string chunk) => _env.DoString(chunk) is [var first, ..] ? first : null;

    /// <summary>
    /// Waits for work that finishes on a later frame. It gives up after 300 frames of 0.02 s, which
    /// is 6 s of world time but only about 0.6 s of sleeping.
    /// </summary>
    void StepUntil(string condition)
    {
        // Only the boolean true ends the wait; nil, a number or a string counts as not ready.
        for (int frame = 0; frame < 300 && Run("return " + condition) is not true; frame++)
        {
            World.Current.Step(0.02f);
            // World time passes inside Step alone, so this pause gives real time to work running
            // on other threads.
            Thread.Sleep(2);
        }
        // The condition is evaluated once more, so reaching the frame limit fails here, with the
        // Lua text as the message.
        Assert.True(Run("return " + condition) is true, condition);
    }

    /// <summary>
    /// Each row is one Lua expression and the C# value it must become. Lengths are in UTF-8 bytes,
    /// so 'éa' is 2 + 1 = 3, and the escape \255 reaches Lua as one raw byte that must survive the
    /// crossing. Numbers given as text are formatted first: 1.5 becomes three characters. For xor,
    /// -1 with 0x0F is read back as signed -16, while 0xFFFFFFFF with 1 is read as unsigned
    /// 4294967294; 0x100000000 is one past the accepted range. Rows that depend on the machine
    /// compare two answers instead of naming one.
    /// </summary>
    [Theory]
    [InlineData("CS.UtilsWaper.GetStringByteLength('éa')", 3L)]
    [InlineData("CS.UtilsWaper.GetStringByteLength('')", 0L)]
    [InlineData("CS.UtilsWaper.generateMd5('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("CS.UtilsWaper.generateMd5('\\255')", "00594fd4f42ba43fc1ca0427a0576295")]
    [InlineData("CS.UtilsWaper.GetStringByteLength('\\255\\254a')", 3L)]
    [InlineData("CS.UtilsWaper.generateMd5(123)", "202cb962ac59075b964b07152d234b70")]
    [InlineData("CS.UtilsWaper.GetStringByteLength(1.5)", 3L)]
    [InlineData("CS.UtilsWaper.getSystemType()", "android")]
    [InlineData("CS.UtilsWaper.getDeviceID()", "0123456789abcdef0123456789abcdef")]
    [InlineData("CS.BitWaper.xor(5, 3)", 6L)]
    [InlineData("CS.BitWaper.xor(-1, 0x0F)", -16L)]
    [InlineData("CS.BitWaper.xor(0xFFFFFFFF, 1)", 4294967294L)]
    [InlineData("CS.BitWaper.xor(0x80000000, 0)", 2147483648L)]
    [InlineData("CS.BitWaper.xor(-1, 0x80000000)", 2147483647L)]
    [InlineData("select(2, pcall(CS.BitWaper.xor, 0x100000000, 0))", "4294967296 is not a 32-bit operand (from -2147483648 to 4294967295) (Parameter 'a')")]
    [InlineData("CS.KeyCode.Space", KeyCode.Space)]
    [InlineData("tostring(CS.ScrollSnap.SnapType.Nearst) .. CS.SpriteNumAlignment.Right.value__", "Nearst2")]
    [InlineData("CS.Vector4(1, 2, 3, 4).W + CS.Rect(0, 0, 2, 3).Height", 7.0)]
    [InlineData("CS.EventSystem.Current == nil or CS.EventSystem.Current.PixelDragThreshold >= 0", true)]
    [InlineData("CS.UtilsWaper.isNull(nil)", true)]
    [InlineData("CS.UtilsWaper.isNull(CS.GameObject('live'))", false)]
    [InlineData("CS.UtilsWaper.DecompressGZib(CS.UtilsWaper.CompressGZib('town 城镇'))", "town 城镇")]
    [InlineData("CS.UtilsWaper.DecompressGZib('\\31\\139broken')", null)]
    [InlineData("CS.UtilsWaper.getBundleVersionCore()", "1")]
    [InlineData("CS.UtilsWaper.getLocaleInfo() == CS.UtilsWaper.getLocaleInfo() and #CS.UtilsWaper.getLocaleInfo() >= 2", true)]
    [InlineData("CS.UtilsWaper.canOpenURL('../../bin/sh')", false)]
    [InlineData("CS.UtilsWaper.canOpenURL('sh')", true)]
    [InlineData("CS.UtilsWaper.isRootSystem() == (os.getenv('USER') == 'root' or os.getenv('HOME') == '/root')", true)]
    public void ScriptCallsAnswer(string call, object? expected) => Assert.Equal(expected, Run("return " + call));

    /// <summary>
    /// The index is the zero-based position in the list given to SetBuildScenes, so 1 selects
    /// "town". No world step lies between the call and the checks, so the load must be complete
    /// when the call returns.
    /// </summary>
    [Fact]
    public void AScriptLoadsASceneByItsBuildIndex()
    {
        var loaded = new List<string>();
        Engine.SceneManagement.SceneManager.SetBuildScenes(
            new Engine.SceneManagement.SceneDefinition("loader", _ => loaded.Add("loader")),
            new Engine.SceneManagement.SceneDefinition("town", _ => loaded.Add("town")));

        Run("CS.UtilsWaper.LoadSceneInBuild(1)");

        // Comparing the whole list also proves that the "loader" callback did not run.
        Assert.Equal(["town"], loaded);
        Assert.Equal("town", Engine.SceneManagement.SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// A nil text is an error rather than length 0, and it reaches C# as a LuaScriptException whose
    /// message names the parameter tStr.
    /// </summary>
    [Fact]
    public void ANullTextHasNoByteLength()
    {
        var error = Assert.Throws<LuaBinding.LuaScriptException>(() => Run("return CS.UtilsWaper.GetStringByteLength(nil)"));
        Assert.Contains("tStr", error.Message);
    }

    /// <summary>
    /// The last two hex digits are alpha: 80 is 128, hence 128 / 255. A colour name gets full
    /// alpha, and text that cannot be parsed gives four zeros plus an Info log entry quoting it.
    /// </summary>
    [Fact]
    public void ColoursParseOrComeBackTransparentBlack()
    {
        // The sink has to exist before the calls, because the last assertion looks for a message
        // written during them.
        using var log = new MemoryLogSink();
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), (Color)Run("return CS.UtilsWaper.GetColorByHexCol('#FF000080')")!);
        Assert.Equal(new Color(0, 0, 1, 1), (Color)Run("return CS.UtilsWaper.GetColorByHexCol('blue')")!);
        Assert.Equal(new Color(0, 0, 0, 0), (Color)Run("return CS.UtilsWaper.GetColorByHexCol('#XYZ')")!);
        Assert.True(log.Contains(LogLevel.Info, "#XYZ"));
    }

    /// <summary>
    /// Checks which objects the helpers reach. FindChildren counts the starting object itself and
    /// goes down more than one level, but passes over the inactive child; setLayer likewise reaches
    /// b and leaves hidden at layer 0.
    /// </summary>
    [Fact]
    public void SceneObjectsAreFoundLayeredAndSeenDestroyed()
    {
        // root and hidden are Lua globals because later chunks use them; a and b are local and can
        // be reached afterwards only by searching from root.
        Run("""
            root = CS.GameObject('root')
            local a = CS.GameObject('a'); a.Transform:SetParent(root.Transform, false)
            local b = CS.GameObject('b'); b.Transform:SetParent(a.Transform, false)
            hidden = CS.GameObject('hidden'); hidden.Transform:SetParent(root.Transform, false); hidden:SetActive(false)
            CS.UtilsWaper.setLayer(root, 5)
            """);
        Assert.Equal(true, Run("return CS.UtilsWaper.FindChildren(root, 'root') == root"));
        Assert.Equal("b", Run("return CS.UtilsWaper.FindChildren(root, 'b').Name"));
        Assert.Null(Run("return CS.UtilsWaper.FindChildren(root, 'hidden')"));
        Assert.Equal(5L, Run("return CS.UtilsWaper.FindChildren(root, 'b').Layer"));
        Assert.Equal(0L, Run("return hidden.Layer"));

        // The transform is stored before Destroy so that the component can be tested after its
        // object is gone.
        Run("hiddenTransform = hidden.Transform CS.GameObject.Destroy(hidden)");
        // Destruction is judged only after one world step and one tick of the Lua environment.
        World.Current.Step(0.02f);
        _env.Tick();
        // The Lua variable still holds a reference here and is not nil, yet isNull must report the
        // destroyed object as null.
        Assert.Equal(true, Run("return CS.UtilsWaper.isNull(hidden)"));
        Assert.Equal(true, Run("return CS.GameObject.IsNullOrDestroyed(hidden) and CS.Component.IsNullOrDestroyed(hiddenTransform)"));
    }

    /// <summary>
    /// Switching effects covers the given object and its children, even an inactive one such as
    /// label, and a nil object is accepted without an error. The second half checks that a layout
    /// is rebuilt by the call itself, with no world step.
    /// </summary>
    [Fact]
    public void UIEffectsAreSwitchedBelowAnObjectAndLayoutsRebuiltOnRequest()
    {
        Run("""
            panel = CS.GameObject('panel', CS.RectTransform)
            local label = CS.GameObject('label', CS.RectTransform)
            label.Transform:SetParent(panel.Transform, false)
            label:SetActive(false)
            outline = label:AddComponent(CS.Outline)
            shadow = panel:AddComponent(CS.Shadow)
            CS.UtilsWaper.SetUIEffectEanbled(panel, false)
            CS.UtilsWaper.SetUIEffectEanbled(nil, true)
            """);
        Assert.Equal([false, false], new[] { Run("return outline.Enabled"), Run("return shadow.Enabled") });

        // The item starts at (300, 300), away from where the layout group would put it, so any
        // rebuild shows as a changed position.
        var root = Engine.GameObject.Create<Engine.UI.RectTransform>("list");
        root.AddComponent<Engine.UI.VerticalLayoutGroup>();
        var item = Engine.GameObject.Create<Engine.UI.RectTransform>("item");
        item.Transform.SetParent(root.Transform, false);
        ((Engine.UI.RectTransform)item.Transform).AnchoredPosition = new System.Numerics.Vector2(300, 300);
        // Hands a transform made in C# to the script under the global name list.
        _env.SetGlobal("list", root.Transform);
        Run("CS.UIUtilsWaper.set_recttrans_dirty(list)");
        // Only movement is required; the exact position the layout chooses is not pinned here.
        Assert.NotEqual(new System.Numerics.Vector2(300, 300), ((Engine.UI.RectTransform)item.Transform).AnchoredPosition);
    }

    /// <summary>
    /// The callbacks are passed as the names of global Lua functions, not as function values. One
    /// file lies under the writable root and the other under the packaged root, so both places must
    /// be searched.
    /// </summary>
    [Fact]
    public void FilesAreReadIntoNamedFunctions()
    {
        Directory.CreateDirectory(Path.Combine(_roots.Writable, "cfg"));
        File.WriteAllText(Path.Combine(_roots.Writable, "cfg", "town.txt"), "downloaded");
        Directory.CreateDirectory(Path.Combine(_roots.Packaged, "cfg"));
        // The values 0 and 255 would show damage if the content were cut at a zero byte or decoded
        // as text.
        File.WriteAllBytes(Path.Combine(_roots.Packaged, "cfg", "raw.bin"), [0, 1, 2, 255]);
        Core.Resource.FileUtil.SetReadOnlyDirectory(_roots.Packaged + "/");
        Core.Resource.FileUtil.SetWriteDirectory(_roots.Writable + "/");

        Run("""
            function got_text(t) text = t end
            function got_bytes(b) bytes = b end
            CS.UtilsWaper.readFileString('cfg/town.txt', 'got_text')
            CS.UtilsWaper.readFileBytes('cfg/raw.bin', 'got_bytes')
            """);
        // Both globals stay nil until their callbacks run, so waiting for the two together covers
        // either order of completion.
        StepUntil("text ~= nil and bytes ~= nil");

        Assert.Equal("downloaded", Run("return text"));
        // A Lua string can hold arbitrary bytes; byte(1, -1) lists them so they can be compared as
        // readable text.
        Assert.Equal("0,1,2,255", Run("return table.concat({bytes:byte(1, -1)}, ',')"));
    }

    /// <summary>
    /// A full turn is about 6.283 radians, so steps of 0.01 give 628 whole segments. The circle
    /// keeps the height of its centre, Y = 2.
    /// </summary>
    [Fact]
    public void ACircleIsDrawnInTheGroundPlaneInStepsOfOneHundredthOfARadian()
    {
        // The line list is static and may already hold lines, so only those added after this count
        // are examined.
        var before = DebugView.Lines.Length;
        Run("CS.UtilsWaper.DrawCircle(CS.Vector3(1, 2, 3), 2, CS.Color(1, 0, 0, 1), 5)");
        Run("CS.UtilsWaper.DrawLine(0, 0, 0, 1, 1, 1, CS.Color(0, 1, 0, 1), 5)");

        var lines = DebugView.Lines[before..];
        // The circle's 628 segments come first and the single DrawLine segment comes last, which
        // the slices below rely on.
        Assert.Equal(628 + 1, lines.Length);
        Assert.All(lines[..628], l => Assert.Equal(2f, Vector3Distance(l.To, new(1, 2, 3)), 3));
        Assert.All(lines[..628], l => Assert.Equal(2f, l.To.Y));
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), lines[^1].To);
    }

    /// <summary>
    /// Kinds 0 and 4 are ignored when memory is added and read back as 0, while kind 1 keeps its
    /// sum: 2.5 - 0.5 = 2.
    /// </summary>
    [Fact]
    public void MemoryCountersIgnoreUnknownKinds()
    {
        // The manager is a single shared object, so the total already present is saved and
        // subtracted later.
        Run("m = CS.MemoryManager.getInstance() base = m:getMemorySize(1)");
        Run("m:AddMemory(1, 2.5) m:AddMemory(4, 1.0) m:AddMemory(0, 1.0) m:RemoveMemory(1, 0.5)");

        Assert.Equal(2.0, Run("return m:getMemorySize(1) - base"));
        Assert.Equal(0.0, Run("return m:getMemorySize(4)"));
        Assert.Equal(0.0, Run("return m:getMemorySize(0)"));
        Assert.Equal(true, Run("return m == CS.MemoryManager.getInstance()"));
    }

    /// <summary>
    /// The ping is driven by hand: progress is called while one is running, for at most 300 rounds
    /// of 10 ms, about 3 s. The callback stores its result in the global pinged, which ends the
    /// loop.
    /// </summary>
    [Fact]
    public void APingReportsTheAddressAndTheRoundTrip()
    {
        Run("CS.UtilsWaper.pingServer('127.0.0.1', function(ip, ms) pinged = ip .. ' ' .. tostring(ms) end)");
        for (int frame = 0; frame < 300 && Run("return pinged") is null; frame++)
        {
            if (XHttp.PingServerManager.Instance.isPinging)
                XHttp.PingServerManager.Instance.progress();
            Thread.Sleep(10);
        }
        // The pattern checks the address and a whole number, and also accepts a negative one. If
        // the callback did not run, the value is null and the match fails.
        Assert.Matches(@"^127\.0\.0\.1 -?\d+$", (string?)Run("return pinged"));
    }

    static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
