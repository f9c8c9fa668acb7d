/*
 * Forwards animation events to a script function and feeds look-at settings to the animator. Start
 * looks the function up once, OnAnimationEvent calls it through the kept reference, and OnDestroy
 * releases that reference.
 */
using System.Numerics;
using Engine;
using Host;

namespace Wraper;

/// <summary>Hands the animation events of its object to the script function "OnAnimationEvent_CsharpCall" with the object's instance id, and sets the look-at goals.</summary>
public class AnimationInterface : Behaviour, IAnimatorIKHandler
{
    public const string ScriptFunction = "OnAnimationEvent_CsharpCall";

    public Animator? animator;
    public List<Renderer?> renders = [];
    public bool useLookAt;
    public Vector3 lookAtPosition;
    public Vector4 lookAtWeight = Vector4.One;

    LuaBinding.LuaFunctionRef? _callback;

    /// <summary>
    /// Without a live script environment the callback stays null, and later events do nothing.
    /// </summary>
    protected override void Start() => _callback = LuaEnvSingleton.instance is { IsDisposed: false } env ? env.GetFunction(ScriptFunction) : null;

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
