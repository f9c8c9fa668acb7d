using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine;

/// <summary>
/// Plays clips by state: states are found by name or by its hash (<see cref="StringToHash"/>), a
/// trigger moves to the state it names or was mapped to, and clip events call methods on the
/// object's components as the playhead passes them.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>A named state of an animator: the clip it plays and how fast.</summary>
    /// <param name="Name">The state's name, which <see cref="StringToHash"/> turns into its hash.</param>
    /// <param name="Clip">The clip the state plays.</param>
    /// <param name="Speed">How fast the clip plays: 1 as recorded.</param>
    public sealed record State(string Name, AnimationClip Clip, float Speed = 1f);

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_handlers = new();

    Dictionary<int, State> _states = [];
    Dictionary<int, int> _triggers = [];
    State? _current;
    float _time;
    bool _atStart;

    /// <summary>How fast every state plays: 1 as recorded.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or nil.</summary>
    public State? CurrentState => _current;

    /// <summary>The hash of the state playing; 0 when none plays.</summary>
    public int CurrentStateHash => _current is null ? 0 : StringToHash(_current.Name);

    /// <summary>Seconds into the current state's clip (wrapping for a loop).</summary>
    public float Time => _time;

    /// <summary>How far the current clip has played: 1 for each time through.</summary>
    public float NormalizedTime => _current is { Clip.Length: > 0 } s ? _time / s.Clip.Length : 0;

    /// <summary>The point the look-at goal turns the head towards.</summary>
    public Vector3 LookAtPosition { get; private set; }

    /// <summary>Overall, body, head, eyes and clamp weights of the look-at.</summary>
    public (float Weight, float Body, float Head, float Eyes, float Clamp) LookAtWeight { get; private set; }

    /// <summary>The 32-bit FNV-1a hash of a state or trigger name.</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        return unchecked((int)hash);
    }

    /// <summary>Adds (or replaces) the state <paramref name="name"/> playing <paramref name="clip"/> at <paramref name="speed"/>.</summary>
    public void AddState(string name, AnimationClip clip, float speed = 1f) => _states[StringToHash(name)] = new State(name, clip, speed);

    /// <summary>Makes <paramref name="trigger"/> move to <paramref name="state"/>; a trigger without a mapping moves to the state of its own name.</summary>
    public void AddTrigger(string trigger, string state) => _triggers[StringToHash(trigger)] = StringToHash(state);

    /// <summary>Whether a state of hash <paramref name="hash"/> exists.</summary>
    public bool HasState(int hash) => _states.ContainsKey(hash);

    /// <summary>Plays state <paramref name="state"/> from <paramref name="normalizedTime"/> (0: its start).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0) => Play(StringToHash(state), layer, normalizedTime);

    /// <summary>Starts the state from <paramref name="normalizedTime"/> of its clip; playing the current state again replays it.</summary>
    public void Play(int stateHash, int layer = 0, float normalizedTime = 0)
    {
        if (!_states.TryGetValue(stateHash, out var state))
        {
            EngineLog.Warning($"Animator on {Name}: no state with hash {stateHash}.");
            return;
        }
        _current = state;
        _time = Math.Clamp(normalizedTime, 0, 1) * state.Clip.Length;
        _atStart = true;
        state.Clip.SampleAnimation(GameObject, _time);
    }

    /// <summary>Moves to the state the trigger names or was mapped to.</summary>
    public void SetTrigger(string trigger)
    {
        int hash = StringToHash(trigger);
        Play(_triggers.GetValueOrDefault(hash, hash));
    }

    /// <summary>Whether the state named <paramref name="name"/> plays.</summary>
    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>The point the look-at goal turns the head towards.</summary>
    public void SetLookAtPosition(Vector3 position) => LookAtPosition = position;

    /// <summary>How strongly the look-at goal turns the body, head and eyes (0 … 1), and how far it may (clamp).</summary>
    public void SetLookAtWeight(float weight, float body = 0, float head = 1, float eyes = 0, float clamp = 0.5f) => LookAtWeight = (weight, body, head, eyes, clamp);

    protected override void Awake()
    {
        _states = new(_states);
        _triggers = new(_triggers);
    }

    protected override void Update() => Advance(Engine.Time.DeltaTime);

    /// <summary>Moves the playhead by <paramref name="seconds"/>, firing the events it passes, and applies the clip.</summary>
    public void Advance(float seconds)
    {
        if (_current is not { } state)
            return;
        var clip = state.Clip;
        float length = clip.Length;
        float remaining = Math.Max(0, seconds * Speed * state.Speed);
        while (_current == state)
        {
            float end = _time + remaining;
            if (!clip.Loop || length <= 0 || end < length)
            {
                end = clip.Loop ? end : Math.Min(end, length);
                FireEvents(clip, _time, end);
                _time = end;
                break;
            }
            FireEvents(clip, _time, length);
            remaining = end - length;
            _time = 0;
            _atStart = true;
        }
        if (_current == state)
            clip.SampleAnimation(GameObject, _time);
        foreach (var handler in GameObject.GetComponents<IAnimatorIKHandler>())
            handler.OnAnimatorIK(0);
    }

    /// <summary>Fires the events in (from, to]; at the start of a pass, those at <paramref name="from"/> too.</summary>
    void FireEvents(AnimationClip clip, float from, float to)
    {
        bool atStart = _atStart;
        _atStart = false;
        foreach (var e in clip.Events.ToArray())
        {
            if (e.Time <= to && (e.Time > from || (atStart && e.Time == from)))
                Send(e);
        }
    }

    void Send(AnimationEvent e)
    {
        foreach (var component in GameObject.GetComponents<Behaviour>())
        {
            var method = s_handlers.GetOrAdd((component.GetType(), e.FunctionName), key => FindHandler(key.Item1, key.Item2));
            if (method is null)
                continue;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? [] : [e.StringParameter]);
            }
            catch (TargetInvocationException failure)
            {
                EngineLog.Error($"Animation event {e.FunctionName} on {component}: {failure.InnerException?.Message}");
            }
        }
    }

    static MethodInfo? FindHandler(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == name && m.ReturnType == typeof(void) && m.GetParameters() is var p && (p.Length == 0 || (p.Length == 1 && p[0].ParameterType == typeof(string))));
}

/// <summary>A component told each frame, after its animator applied its clip, to set look-at goals.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layer);
}
