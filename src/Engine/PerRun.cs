namespace Engine;

/// <summary>
/// One run's value behind a static facade (a registry, a singleton): each runtime keeps its own,
/// made on first use, and a new runtime starts without it. With no runtime at all one value
/// outside any run stands in (start-up code before the engine exists).
/// </summary>
public sealed class PerRun<T> where T : class
{
    private readonly Func<T?> _make;
    private T? _outside;
    private bool _outsideMade;
    // The last runtime asked and its value: most reads come from the same runtime.
    private Runtime? _seenRuntime;
    private T? _seen;

    /// <param name="make">Makes the value on first use; may return null (then nothing is kept until <see cref="Set"/>).</param>
    public PerRun(Func<T?> make) => _make = make;

    /// <summary>This run's value, made on first use.</summary>
    public T? Value
    {
        get
        {
            var rt = Runtime.CurrentOrNull;
            if (rt == null)
            {
                if (!_outsideMade) { _outside = _make(); _outsideMade = _outside != null; }
                return _outside;
            }
            if (ReferenceEquals(rt, _seenRuntime) && _seen != null) return _seen;
            var value = rt.Slot(this) as T;
            if (value == null)
            {
                value = _make();
                if (value != null) rt.SetSlot(this, value);
            }
            _seenRuntime = rt;
            _seen = value;
            return value;
        }
    }

    /// <summary>This run's value if one was made, without making it.</summary>
    public T? Peek => Runtime.CurrentOrNull is { } rt ? rt.Slot(this) as T : _outside;

    /// <summary>Replaces this run's value (null forgets it).</summary>
    public void Set(T? value)
    {
        var rt = Runtime.CurrentOrNull;
        _seenRuntime = null;
        _seen = null;
        if (rt == null) { _outside = value; _outsideMade = value != null; return; }
        rt.SetSlot(this, value);
    }

    /// <summary>Forgets this run's value (the next read makes a fresh one).</summary>
    public void Forget() => Set(null);
}
