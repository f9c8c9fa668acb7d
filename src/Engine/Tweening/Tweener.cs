namespace Engine.Tweening;

/// <summary>
/// Moves one value of type <typeparamref name="T"/> from where it is when the tween begins (or from
/// <see cref="From"/>) to an end value, through a getter and a setter.
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _interpolate;
    T? _from;
    bool _hasFrom;

    public Tweener(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate)
        : base(target, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _interpolate = interpolate ?? throw new ArgumentNullException(nameof(interpolate));
        End = end;
    }

    public T End { get; }

    /// <summary>Starts from <paramref name="start"/> instead of the value read when the tween begins.</summary>
    public Tweener<T> From(T start)
    {
        _from = start;
        _hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!_hasFrom)
        {
            _from = _getter();
            _hasFrom = true;
        }
    }

    protected override void Apply(float position) => _setter(_interpolate(_from!, End, position));
}
