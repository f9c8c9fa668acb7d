/*
 * Checks how touches, physics queries and taps reach scripts and C# listeners. The constructor
 * starts every test with an empty world, a new Lua environment and an orthographic camera of size
 * 5 at z -10, on a screen where 30 pixels are one world unit. Script callbacks append texts to the
 * Lua table calls, and Calls reads that table back for comparison. Frame sets the fingers and
 * steps the world, so the order of Frame calls is the gesture.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Gestures;
using Engine.UI;
using XCamera;

namespace Host.Tests.TownWorld;

[Collection("World")]
public sealed class TouchQueryTests : IDisposable
{
    const float Dt = 0.05f;

    /// <summary>
    /// The old Lua environment is destroyed because callbacks are global functions, and one left by
    /// an earlier test would still be called. The chunk at the end then creates the new environment
    /// through Instance.
    /// </summary>
    public TouchQueryTests()
    {
        World.Reset();
        Input.Reset();
        LuaEnvSingleton.destroyEnv();
        Screen.UpdateSize(400, 300);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        Lua("calls = {}");
    }

    public void Dispose() => LuaEnvSingleton.destroyEnv();

    /// <summary>
    /// The leading = makes Lua show the chunk name as plain test in error messages.
    /// </summary>
    static object?[] Lua(string chunk) => LuaEnvSingleton.Instance.DoString(chunk, "=test");

    static void Frame(params TouchPoint[] fingers)
    {
        Input.BeginFrame(new InputSnapshot { Touches = fingers }, Dt);
        World.Current.Step(Dt);
    }

    /// <summary>
    /// The collider keeps its default size, a unit cube around the position, so its faces lie 0.5
    /// away; the expected hit points depend on this.
    /// </summary>
    static GameObject Building(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Fact]
    public void TheFirstTouchReachesLuaWithWhatItHitWhenItBeganAndEnded()
    {
        var house = Building("house", Vector3.Zero);
        new GameObject("rays").AddComponent<RayTest>();
        // record returns one function for each phase, so the three callbacks share a format. A
        // missing object prints as nil and a missing point as a dash.
        Lua("""
            local function record(phase) return function(p, id, point) calls[#calls + 1] = string.format('%s %d,%d %s %s', phase, p.X, p.Y, tostring(id), point and string.format('%.1f', point.Z) or '-') end end
            TouchManager_on_touch_began = record('began')
            TouchManager_on_touch_moved = record('moved')
            TouchManager_on_touch_ended = record('ended')
            """);
        Frame(new TouchPoint(1, new Vector2(200, 150)));
        // The finger has not moved, so this frame must add no moved entry.
        Frame(new TouchPoint(1, new Vector2(200, 150)));
        Frame(new TouchPoint(1, new Vector2(210, 150)));
        // The touch ends where it was last seen, at x 210. That is a third of a unit right of the
        // centre and still on the cube, so the house is reported again.
        Frame();
        Frame(new TouchPoint(2, new Vector2(10, 10)));
        Assert.Equal(
            [$"began 200,150 {house.InstanceId} -0.5", "moved 210,150 nil -", $"ended 210,150 {house.InstanceId} -0.5", "began 10,10 nil -"],
            Calls());
    }

    [Fact]
    public void TheTouchManagerForwardsTheFirstTouchExceptOverTheUserInterface()
    {
        Lua("""
            function onTouchBegin_lua(p) calls[#calls + 1] = 'begin ' .. p.X end
            function onTouchEnd_lua(p) calls[#calls + 1] = 'end ' .. p.X end
            """);
        // This manager is not added to a game object, so stepping the world does not update it.
        // Step calls Update by hand, after the frame's input is in place.
        var touches = new TouchManager();
        touches.Init();
        void Step(params TouchPoint[] fingers)
        {
            Frame(fingers);
            touches.Update();
        }
        Step(new TouchPoint(1, new Vector2(300, 150)));
        Step(new TouchPoint(1, new Vector2(320, 150)));
        Step();
        Assert.Equal(new Vector3(320, 150, 0), touches.lastPosition);

        new GameObject("events").AddComponent<EventSystem>();
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>().Transform;
        var panel = GameObject.Create<RectTransform>("panel");
        panel.Transform.SetParent(canvas, worldPositionStays: false);
        ((RectTransform)panel.Transform).SizeDelta = new Vector2(4000, 4000);
        panel.AddComponent<Image>();
        Step(new TouchPoint(1, new Vector2(300, 150)));
        Step();
        // Only the gesture made before the panel existed is listed. Lua prints the coordinates
        // with .0 because they are floats.
        Assert.Equal(["begin 300.0", "end 320.0"], Calls());
        // A lifted finger still counts in the frame it ends in, so the count here is 1 and not 0.
        Assert.Equal(1, touches.GetTouchCount());
    }

    [Fact]
    public void ScriptsReadTheTouchesOfAFrameAndTheRayThroughThem()
    {
        Lua("""
            function look()
                local t = CS.Input.GetTouch(0)
                local ray = CS.Camera.Main:ScreenPointToRay(CS.Vector3(t.Position.X, t.Position.Y, 0))
                local o, d = ray.Origin, ray.Direction
                calls[#calls + 1] = string.format('%d %s %g,%g +%g from %g,%g,%g along %g,%g,%g',
                    t.FingerId, tostring(t.Phase), t.Position.X, t.Position.Y, t.DeltaPosition.X, o.X, o.Y, o.Z, d.X, d.Y, d.Z)
            end
            """);
        // The script has to look after every frame, because GetTouch describes only the current
        // one: the delta is 30 in the frame of the move and 0 again when the finger lifts.
        foreach (var at in new[] { new Vector2(200, 150), new Vector2(230, 150) })
        {
            Frame(new TouchPoint(3, at));
            Lua("look()");
        }
        Frame();
        Lua("look()");

        // The ray starts 0.3 in front of the camera, at -10 + 0.3 = -9.7. Moving 30 pixels shifts
        // its origin by one unit and leaves the direction alone, as the camera is orthographic.
        Assert.Equal(["3 Began 200,150 +0 from 0,0,-9.7 along 0,0,1", "3 Moved 230,150 +30 from 1,0,-9.7 along 0,0,1", "3 Ended 230,150 +0 from 1,0,-9.7 along 0,0,1"], Calls());
    }

    [Fact]
    public void RaycastLooksAgainstTheDirectionAndSharesOneResultArray()
    {
        var below = Building("below", new Vector3(0, -5, 0));
        var above = Building("above", new Vector3(0, 8, 0));
        // The vector points up, yet the building below is hit, because the search runs the
        // opposite way. Slot 0 holds the object and slot 2 the hit point, here the top face at -5
        // + 0.5.
        var first = RaycastWaper.Raycast(Vector3.Zero, Vector3.UnitY, 100, Physics.DefaultRaycastLayers);
        Assert.Same(below, first![0]);
        Assert.Equal(new Vector3(0, -4.5f, 0), (Vector3)first[2]!);
        var second = RaycastWaper.Raycast(Vector3.Zero, -Vector3.UnitY, 100, Physics.DefaultRaycastLayers);
        // The second call overwrote the array of the first, so a caller has to read or copy a
        // result before it casts again.
        Assert.Same(first, second);
        Assert.Same(above, second![0]);
        Assert.Equal(-Vector3.UnitY, (Vector3)second[1]!);
        Assert.Null(RaycastWaper.Raycast(Vector3.Zero, Vector3.UnitX, 100, Physics.DefaultRaycastLayers));

        var camera = Camera.Main!;
        var start = new Vector3(7, 8, 9);
        // This pixel looks past every building, and a miss returns the position the caller passed
        // in, not zero or null.
        Assert.Equal(start, RaycastWaper.ScreenPointToRay(camera, new Vector2(5, 5), 100, Physics.DefaultRaycastLayers, start));
        var house = Building("house", new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(0, 0, -0.5f), RaycastWaper.ScreenPointToRay(camera, new Vector2(200, 150), 100, Physics.DefaultRaycastLayers, start));
        Assert.Same(house, RaycastWaper.ScreenPointToRayObj(camera, new Vector2(200, 150), 100, Physics.DefaultRaycastLayers));
        Assert.Equal(-Vector3.UnitZ, RaycastWaper.ScreenPointToRayNormal(camera, new Vector2(200, 150), 100, Physics.DefaultRaycastLayers));
        Assert.Equal(Vector3.Zero, RaycastWaper.ScreenPointToRayNormal(camera, new Vector2(5, 5), 100, Physics.DefaultRaycastLayers));
        // The front face is 9.2 units from the ray's origin (-9.7 to -0.5), so a range of 5 misses
        // the house that a range of 100 finds.
        Assert.Null(RaycastWaper.ScreenPointToRayObj(camera, new Vector2(200, 150), 5, Physics.DefaultRaycastLayers));
        // The box and capsule casts travel along the given direction, not against it as Raycast
        // does: from z -10 towards +z and from x -3 towards +x.
        Assert.Same(house, RaycastWaper.BoxCast(new Vector3(0, 0, -10), new Vector3(0.2f), Vector3.UnitZ, Quaternion.Identity, 20, Physics.DefaultRaycastLayers));
        Assert.Same(house, RaycastWaper.CapsuleCast(new Vector3(-3, -1, 0), new Vector3(-3, 1, 0), 0.3f, Vector3.UnitX, 20, Physics.DefaultRaycastLayers));
    }

    [Fact]
    public void TapListenersNeedADistanceAccumulateAndGoTogether()
    {
        // No detector exists yet in the new world, so this also shows that removing listeners
        // works without one.
        LeanTapWaper.Remove_Tap_listeners();
        var detector = new GameObject("LeanTap").AddComponent<FingerTap>();
        var taps = new List<string>();
        // A distance of 0 registers nothing, so the identical listener added next with distance 4
        // is reported once, not twice.
        LeanTapWaper.Add_Tap_Listener((world, screen) => taps.Add($"a {world.Z} {screen.X}"), 0);
        Assert.Equal(0, detector.OnTap.ListenerCount);
        LeanTapWaper.Add_Tap_Listener((world, screen) => taps.Add($"a {world.Z} {screen.X}"), 4);
        LeanTapWaper.Add_Tap_Listener((world, _) => taps.Add($"b {world.X}"), 2);
        Assert.Same(detector, LeanTapWaper.Get_Finger_Tap(false));

        Frame(new TouchPoint(1, new Vector2(200, 150)));
        Frame();
        // The distance is measured from the camera, so 4 gives z -10 + 4 = -6. Both listeners hear
        // the one tap, in the order they were added.
        Assert.Equal(["a -6 200", "b 0"], taps);
        LeanTapWaper.Remove_Tap_listeners();
        Frame(new TouchPoint(1, new Vector2(200, 150)));
        Frame();
        Assert.Equal(2, taps.Count);
    }

    [Fact]
    public void SelectionReachesTheScriptsReactionsThroughLua()
    {
        new GameObject("selector").AddComponent<FingerSelector>();
        var house = Building("house", Vector3.Zero);
        // The component is handed over as a global before the chunk runs, because the script
        // attaches its two actions to it.
        LuaEnvSingleton.Instance.SetGlobal("selectable", house.AddComponent<Wraper.SelectableInterface>());
        Lua("""
            local s = selectable
            s:SetSelectAction(function() calls[#calls + 1] = 'selected' end)
            s:SetDeselectAction(function() calls[#calls + 1] = 'deselected' end)
            """);
        Frame(new TouchPoint(1, new Vector2(200, 150)));
        Frame();
        // A tap on empty ground clears the selection; pixel (20, 20) is far to the lower left of
        // the house.
        Frame(new TouchPoint(1, new Vector2(20, 20)));
        Frame();
        Assert.Equal(["selected", "deselected"], Calls());
    }

    /// <summary>
    /// The table travels as one string, so an entry must not contain the separator. Dropping empty
    /// entries turns an empty table into an empty array, not one holding an empty text.
    /// </summary>
    static string[] Calls() => [.. ((string)Lua("return table.concat(calls, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries)];
}
