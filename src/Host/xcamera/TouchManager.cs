/*
 * Polls touch input and hands its position to Lua. Init caches the three function references, and
 * each Update passes the first touch to the one matching its phase. Until Init has found them the
 * references are null, so touches only update lastPosition. This is a plain class, so its owner
 * must call both methods.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Host;
using LuaBinding;

namespace XCamera;

/// <summary>Forwards the first touch to three global Lua functions, except while the pointer is over the user interface.</summary>
public class TouchManager
{
    public Vector3 lastPosition;
    LuaFunctionRef? onTouchBegin_LuaFun;
    LuaFunctionRef? onTouchMove_LuaFun;
    LuaFunctionRef? onTouchEnd_LuaFun;

    /// <summary>Looks the three functions up, again after a script redefined them.</summary>
    public void Init()
    {
        // Releasing and nulling come before the environment check, so an early return leaves no
        // disposed reference behind.
        onTouchBegin_LuaFun?.Dispose();
        onTouchMove_LuaFun?.Dispose();
        onTouchEnd_LuaFun?.Dispose();
        onTouchBegin_LuaFun = onTouchMove_LuaFun = onTouchEnd_LuaFun = null;
        if (LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return;
        onTouchBegin_LuaFun = env.GetFunction("onTouchBegin_lua");
        onTouchMove_LuaFun = env.GetFunction("onTouchMove_lua");
        onTouchEnd_LuaFun = env.GetFunction("onTouchEnd_lua");
    }

    public void Update() => ProcessTouch();

    public int GetTouchCount() => Input.TouchCount;

    public void ProcessTouch()
    {
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject())
            return;
        if (Input.TouchCount == 0)
            return;
        var touch = Input.GetTouch(0);
        var position = new Vector3(touch.Position, 0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                onTouchBegin_LuaFun?.Invoke(position);
                lastPosition = position;
                break;
            case TouchPhase.Moved:
                onTouchMove_LuaFun?.Invoke(position);
                lastPosition = position;
                break;
            // Leaves lastPosition alone: after Moved to (30, 20) and Ended at (31, 20) it stays
            // (30, 20, 0).
            case TouchPhase.Ended:
                onTouchEnd_LuaFun?.Invoke(position);
                break;
        }
    }
}
