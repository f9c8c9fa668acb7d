using System.Collections;
using Engine;

namespace Pooling;

/// <summary>Switches its object off <see cref="TimeBeforeRecycle"/> seconds of game time after each switch-on.</summary>
public sealed class TimedAutoRecycle : Behaviour
{
    public float TimeBeforeRecycle = 1f;

    protected override void OnEnable() => StartCoroutine(SwitchOffLater());

    IEnumerator SwitchOffLater()
    {
        yield return new WaitForSeconds(TimeBeforeRecycle);
        GameObject.SetActive(false);
    }
}
