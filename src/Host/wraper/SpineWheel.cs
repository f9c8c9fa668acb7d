using System.Collections;
using System.Numerics;
using Engine;
using Host;
using LuaBinding;

namespace Wraper;

/// <summary>
/// A prize wheel turning about its local z axis: a spin runs five full turns plus the chosen slot's
/// angle over five seconds along one of its speed curves, then tells the scripts' global
/// "SpineWheel_OnWheelEnd_CsharpCall" the slot.
/// </summary>
public class SpineWheel : Behaviour
{
    /// <summary>The global Lua function told the slot when a spin ends.</summary>
    public const string OnWheelEndFunction = "SpineWheel_OnWheelEnd_CsharpCall";
    const float FullTurns = 1800;
    const float TickAngle = 45;

    /// <summary>Speed profiles: time in seconds (0 … 5) to the fraction of the turn done (0 … 1); one is picked per spin.</summary>
    public List<AnimationCurve> animationCurves = [];
    /// <summary>True while a spin runs.</summary>
    public bool spinning;
    /// <summary>The angle of one slot in degrees: 360 / the slot count.</summary>
    public float anglePerItem;
    /// <summary>The length of a spin in seconds.</summary>
    public int randomTime = 5;
    /// <summary>The number of slots the wheel starts with.</summary>
    public int itemCount = 8;
    /// <summary>The slot of the last spin.</summary>
    public int itemNumber;

    /// <summary>Tick sounds; one at random plays every 45 degrees of turn.</summary>
    public AudioClip[] sounds = [];

    /// <summary>The function told the slot when a spin ends; the global "SpineWheel_OnWheelEnd_CsharpCall" at start.</summary>
    public LuaFunctionRef? OnWheelEnd;

    protected override void Start()
    {
        OnWheelEnd = LuaEnvSingleton.instance is { IsDisposed: false } env ? env.GetFunction(OnWheelEndFunction) : null;
        spinning = false;
        itemNumber = 0;
        anglePerItem = itemCount > 0 ? 360 / itemCount : 0;
    }

    /// <summary>Gives the wheel <paramref name="count"/> slots and starts again from slot 0.</summary>
    public void init(int count)
    {
        anglePerItem = count > 0 ? 360 / count : 0;
        spinning = false;
        itemNumber = 0;
    }

    /// <summary>Spins to slot <paramref name="index"/>; ignored while a spin runs.</summary>
    public void Wheel(int index)
    {
        if (spinning)
            return;
        itemNumber = index;
        randomTime = 5;
        StartCoroutine(Spin(randomTime, FullTurns + anglePerItem * index));
    }

    IEnumerator Spin(float duration, float targetAngle)
    {
        spinning = true;
        float timer = 0;
        float start = Transform.LocalEulerAngles.Z;
        float turn = targetAngle - start;
        var curve = animationCurves.Count > 0 ? animationCurves[Random.Shared.Next(animationCurves.Count)] : null;
        float last = start;
        float swept = 0;
        while (timer <= duration)
        {
            float done = curve?.Evaluate(timer) ?? timer / duration;
            float angle = start + turn * done;
            Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            swept += angle - last;
            if (swept >= TickAngle)
            {
                if (sounds.Length > 0)
                    SoundManager.Instance.PlayAudio(sounds[Random.Shared.Next(sounds.Length)], Vector3.Zero, 1);
                swept = 0;
            }
            last = angle;
            timer += Time.DeltaTime;
            yield return null;
        }
        spinning = false;
        OnWheelEnd?.Invoke(itemNumber);
    }
}
