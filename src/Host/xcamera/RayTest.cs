/*
 * Update polls touch 0 and picks a Lua function by its phase. Began and Ended go through
 * CallWithHit, which adds a raycast result; Moved and Canceled pass the screen position alone, and
 * a stationary touch calls nothing.
 */
using System.Numerics;
using Engine;

namespace XCamera;

/// <summary>
/// Reports the phase of the first touch to global Lua functions each frame, with what the camera's ray
/// through it hit when the touch began or ended.
/// </summary>
public class RayTest : Behaviour
{
    const float RayLength = 100;

    public string? luaFun_began;
    public string? luaFun_moved;
    public string? luaFun_ended;

    protected override void Update()
    {
        if (Input.TouchCount == 0)
            return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // The field is overwritten before each call, so a name assigned from elsewhere has
                // no effect on which function runs.
                luaFun_began = "TouchManager_on_touch_began";
                CallWithHit(luaFun_began, touch.Position);
                break;
            case TouchPhase.Moved:
                luaFun_moved = "TouchManager_on_touch_moved";
                ScriptGlobals.Call(luaFun_moved, touch.Position);
                break;
            case TouchPhase.Canceled:
                ScriptGlobals.Call("TouchManager_on_touch_canceled", touch.Position);
                break;
            case TouchPhase.Ended:
                luaFun_ended = "TouchManager_on_touch_ended";
                CallWithHit(luaFun_ended, touch.Position);
                break;
        }
    }

    static void CallWithHit(string function, Vector2 screen)
    {
        // Lua tells the cases apart by argument count: position, instance id and hit point on a
        // hit, position alone when there is no main camera or nothing within RayLength.
        if (Camera.Main is { } camera && Physics.Raycast(camera.ScreenPointToRay(new Vector3(screen, 0)), out var hit, RayLength))
            ScriptGlobals.Call(function, screen, hit.Collider!.GameObject.InstanceId, hit.Point);
        else
            ScriptGlobals.Call(function, screen);
    }
}
