using System.Numerics;
using Engine;
using Host;

namespace Wraper;

/// <summary>Hands the animation events of its object to the script function "OnAnimationEvent_CsharpCall" with the object's instance id, and sets the look-at goals.</summary>
public class AnimationInterface : Behaviour, IAnimatorIKHandler
{
    /// <summary>The global Lua function the animation events go to.</summary>
    public const string ScriptFunction = "OnAnimationEvent_CsharpCall";

    /// <summary>The animator whose look-at goal this component sets.</summary>
    public Animator? animator;
    /// <summary>Renderers a scene lists with the component; the host does not read them.</summary>
    public List<Renderer?> renders = [];
    /// <summary>Whether the look-at goal is set each frame.</summary>
    public bool useLookAt;
    /// <summary>The point the head turns towards.</summary>
    public Vector3 lookAtPosition;
    /// <summary>The look-at weights: x the body, y the head, z the eyes, w both the overall weight and the clamp.</summary>
    public Vector4 lookAtWeight = Vector4.One;

    LuaBinding.LuaFunctionRef? _callback;

    /// <summary>
    /// Without a live script environment the callback stays null, and later events do nothing.
    /// </summary>
    protected override void Start() => _callback = LuaEnvSingleton.instance is { IsDisposed: false } env ? env.GetFunction(ScriptFunction) : null;

    /// <summary>Calls the scripts' "OnAnimationEvent_CsharpCall" with the event's name and the object's instance id; an error there is logged.</summary>
    public void OnAnimationEvent(string eventName)
    {
        // An error in the script is logged with the event's name and goes no further than this
        // handler.
        try
        {
            _callback?.Invoke(eventName, GameObject.InstanceId);
        }
        catch (Exception e)
        {
            XDebug.LogError($"[AnimationInterface OnAnimationEvent] {eventName}: {e.Message}");
        }
    }

    /// <summary>Sets the animator's look-at goal when <see cref="useLookAt"/> is on.</summary>
    public void OnAnimatorIK(int layer)
    {
        if (!useLookAt || animator is null)
            return;
        // W is passed twice, as the first and the last weight, with X, Y and Z between them.
        animator.SetLookAtWeight(lookAtWeight.W, lookAtWeight.X, lookAtWeight.Y, lookAtWeight.Z, lookAtWeight.W);
        animator.SetLookAtPosition(lookAtPosition);
    }

    protected override void OnDestroy() => _callback?.Dispose();
}
