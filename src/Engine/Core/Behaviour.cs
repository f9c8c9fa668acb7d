using System.Collections;

namespace Engine;

/// <summary>
/// A component with the lifecycle: <see cref="Awake"/> when created, <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first frame, <see cref="Update"/> each frame, <see cref="LateUpdate"/>
/// after each frame's updates, <see cref="FixedUpdate"/> at the fixed rate, <see cref="OnDisable"/>,
/// and <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledNotified;

    /// <summary>Whether the component runs (its updates and events) while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed)
                World.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on a scene object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledNotified;

    /// <summary>
    /// Starts a resumable task: it runs at once up to its first yield. It keeps running while the
    /// behaviour is disabled and stops when the scene object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Tasks.Start(this, routine);

    /// <summary>Stops a task that <see cref="StartCoroutine"/> started; nil does nothing.</summary>
    public void StopCoroutine(Coroutine? task)
    {
        if (task is not null)
            World.Current.Tasks.Stop(task);
    }

    /// <summary>Stops every task of this component.</summary>
    public void StopAllCoroutines() => World.Current.Tasks.StopAll(this);

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationPause(bool isPaused) => OnApplicationPause(isPaused);

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void FixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }

    protected virtual void OnApplicationPause(bool isPaused) { }
}
