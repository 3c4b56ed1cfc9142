namespace tovask.Engine.Motion;

/// <summary>
/// A tween of one value from a start to an end through a getter and a setter. The start value is read when the
/// first cycle begins unless it was given with <see cref="From"/>. Main thread only.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasStart;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
        Duration = Math.Max(0f, duration);
    }

    internal Func<T> Getter => _getter;

    internal Action<T> Setter => _setter;

    internal Func<T, T, float, T> Lerp => _lerp;

    public T StartValue { get; private set; } = default!;
    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="startValue"/> instead of the value read at the start, and applies it at once.</summary>
    public Tweener<T> From(T startValue)
    {
        StartValue = startValue;
        _hasStart = true;
        _setter(startValue);
        return this;
    }

    /// <summary>Changes the end value; the tween keeps its position.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        EndValue = endValue;
        return this;
    }

    /// <summary>As the constructor leaves it, toward <paramref name="endValue"/> over <paramref name="duration"/>.</summary>
    internal void ResetToFresh(T endValue, float duration)
    {
        ResetToFresh();
        StartValue = default!;
        _hasStart = false;
        EndValue = endValue;
        Duration = Math.Max(0f, duration);
    }

    protected override void OnFirstStart()
    {
        if (_hasStart)
        {
            return;
        }

        StartValue = _getter();
        _hasStart = true;
    }

    protected override void ApplyCycleTime(int cycle, float t)
    {
        if (!_hasStart)
        {
            OnFirstStart();
        }

        _setter(_lerp(StartValue, EndValue, Easing.Evaluate(Ease, t)));
    }
}
