/*
 * Runs the engine, the Lua town and a Raylib window inside the test process and checks that a drag
 * moves the camera and a tap reaches Lua. StartTown builds the scene, and Frame then advances
 * input, world, Lua and drawing by one step. RunWhile keeps frames going on the test thread while
 * xdotool works on another. World, Input and the Lua environment are static, so StartTown clears
 * what an earlier test may have left.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.EventSystems;
using Engine.Raylib;
using Engine.Rendering;
using Host;
using LuaBinding;
using StbImageSharp;

namespace Window.Tests;

/// <summary>The 3D town of the sample content in a real window, driven by the mouse through xdotool.</summary>
public sealed class TownWorldTests : IDisposable
{
    const string Title = "TownWorldTests";
    const int Width = 960, Height = 540;
    const float FrameSeconds = 1f / 30;

    readonly TempFolder _temp = new();
    readonly MemoryLogSink _log = new();
    RaylibBackend? _backend;
    LuaFunctionRef? _update;

    public void Dispose()
    {
        // The function reference belongs to the Lua environment and is released before it. The
        // null checks cover a StartTown that failed halfway.
        _update?.Dispose();
        LuaEnvSingleton.destroyEnv();
        _backend?.Dispose();
        _log.Dispose();
        _temp.Dispose();
    }

    [WindowFact(NeedsInputDriver = true)]
    public void DraggingShiftsTheTownWithThePointerAndTappingABuildingCallsItsLuaFunction()
    {
        StartTown();
        var walkerAt = Lua("return world.folk[1].go.Transform.Position")[0];
        var before = Screenshot("before.png", frames: 20);
        // The twenty frames of the screenshot must have moved the first walker, which shows that
        // the town's update really runs.
        Assert.NotEqual(walkerAt, Lua("return world.folk[1].go.Transform.Position")[0]);
        var camera = Camera.Main!;
        var cameraBefore = camera.Transform.Position;

        string window = Xdotool.Run("search", "--sync", "--name", $"^{Title}$").Split('\n')[0];
        RunWhile(() =>
        {
            Xdotool.Run("mousemove", "--window", window, "420", "330");
            Xdotool.Run("mousedown", "1");
            // Twelve moves of 10 pixels, 30 ms apart, spread the drag over several frames instead
            // of one jump.
            for (int x = 430; x <= 540; x += 10)
            {
                Xdotool.Run("mousemove", "--window", window, x.ToString(), "330");
                Thread.Sleep(30);
            }
            Thread.Sleep(100);
            Xdotool.Run("mouseup", "1");
        });
        var after = Screenshot("after.png", frames: 10);

        // The pointer moved 120 pixels; the first few may pass before the press is seen. A pixel is
        // twice the orthographic size over the window's height.
        int shift = BestHorizontalShift(before, after);
        Assert.InRange(shift, 100, 122);
        // The camera moves against the pointer, so before minus after, measured along its right
        // axis, is positive for a drag to the right.
        float moved = Vector3.Dot(cameraBefore - camera.Transform.Position, camera.Transform.Right);
        // With an orthographic size of 10, for example, a shift of 108 pixels is 108 * 20 / 540 =
        // 4 world units.
        Assert.Equal(shift * 2 * camera.OrthographicSize / Height, moved, 0.15f);

        var bank = Lua("return world.buildings.Building_1.go.Transform.Position")[0] is Vector3 p ? p : default;
        // Aims two units above the building's base. The screen point counts y from the bottom and
        // xdotool from the top, hence Height - screen.Y below.
        var screen = camera.WorldToScreenPoint(bank + new Vector3(0, 2, 0));
        RunWhile(() =>
        {
            Xdotool.Run("mousemove", "--window", window, ((int)screen.X).ToString(), ((int)(Height - screen.Y)).ToString());
            // About three frames pass here, so the pointer's new place is seen before the press.
            Thread.Sleep(100);
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(60);
            Xdotool.Run("mouseup", "1");
        });
        Screenshot("tapped.png", frames: 5);
        // The on_building callback given in StartTown sets tapped_id; a Lua integer arrives as a
        // long, hence 1L.
        Assert.Equal(1L, Lua("return tapped_id")[0]);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    void StartTown()
    {
        World.Reset();
        Input.Reset();
        LuaEnvSingleton.destroyEnv();
        _backend = RaylibBackend.Open(new RaylibWindowOptions { Title = Title, Width = Width, Height = Height, ScreenshotPath = _temp.File("frame.png") });
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var env = LuaEnvSingleton.Instance;
        string Module(string name) => File.ReadAllText(Path.Combine(Repository.Content, "town", name + ".lua"));
        env.SetGlobal("economy_source", Module("economy"));
        // Preloading lets require('town.economy') find the module without a file search, so it
        // must happen before the world chunk runs.
        Lua("package.preload['town.economy'] = load(economy_source, '@town/economy.lua')");
        env.SetGlobal("world", env.DoString(Module("world"), "@town/world.lua")[0]);
        Lua("""
            world.start(true, { on_building = function(id) tapped_id = id end })
            world.add_building({ id = 1, kind = "bank", level = 1, x = 4, y = 4 })
            """);
        _update = (LuaFunctionRef?)Lua("return world.update")[0];
    }

    static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk, "=test");

    /// <summary>
    /// The order matters: the world and Lua must see this frame's input, and the picture is built
    /// only after both have moved. Every step is 1/30 s, whatever time really passed.
    /// </summary>
    void Frame(bool screenshot = false)
    {
        Input.BeginFrame(_backend!.PollInput(), FrameSeconds);
        World.Current.Step(FrameSeconds);
        _update!.Call(FrameSeconds);
        if (screenshot)
            _backend.RequestScreenshot();
        _backend.Present(FrameRenderer.Build(), isLastFrame: false);
        _backend.Wait(TimeSpan.FromSeconds(FrameSeconds));
    }

    /// <summary>Runs frames while <paramref name="drive"/> moves the mouse on another thread, and a few after.</summary>
    void RunWhile(Action drive)
    {
        // The xdotool calls and sleeps block their thread, so they run apart from the frames that
        // must pick up their input.
        var driving = Task.Run(drive);
        while (!driving.IsCompleted)
            Frame();
        // Rethrows a failure of the mouse thread here, so that it fails the test.
        driving.GetAwaiter().GetResult();
        for (int i = 0; i < 5; i++)
            Frame();
    }

    ImageResult Screenshot(string name, int frames)
    {
        // Only the last frame is captured; the earlier ones let the scene settle or move. At least
        // one frame is needed for a new picture.
        for (int i = 0; i < frames; i++)
            Frame(screenshot: i == frames - 1);
        var path = _temp.File(name);
        // The backend uses the same file for each screenshot, so this one is kept under its own
        // name.
        File.Copy(_temp.File("frame.png"), path, overwrite: true);
        var keep = Environment.GetEnvironmentVariable("TOWNHOST_KEEP_SCREENSHOTS");
        // The variable names a folder that must already exist, or the copy throws.
        if (!string.IsNullOrEmpty(keep))
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        return Pixels.Load(path);
    }

    /// <summary>The horizontal shift, in pixels, that best lays the middle of <paramref name="a"/> over <paramref name="b"/>.</summary>
    static int BestHorizontalShift(ImageResult a, ImageResult b)
    {
        // Tries shifts to the right only, from 0 to 200, and keeps the one with the smallest
        // summed colour difference, the lower shift on a tie. The sampled x ends below 600, so x +
        // shift stays under 800 and inside the 960 pixel picture.
        int best = 0;
        long bestDifference = long.MaxValue;
        for (int shift = 0; shift <= 200; shift++)
        {
            long difference = 0;
            for (int y = 140; y < 440; y += 3)
            {
                for (int x = 200; x < 600; x += 2)
                {
                    var p = Pixels.At(a, x, y);
                    var q = Pixels.At(b, x + shift, y);
                    difference += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                }
            }
            if (difference < bestDifference)
            {
                bestDifference = difference;
                best = shift;
            }
        }
        return best;
    }
}
