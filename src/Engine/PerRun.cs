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
    // The last runtime asked and its value, as one object so a reader on another thread never
    // pairs one runtime with another's value: most reads come from the same runtime.
    private sealed class Seen(Runtime runtime, T value)
    {
        public readonly Runtime Runtime = runtime;
        public readonly T Value = value;
    }
    private Seen? _seen;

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
            var seen = _seen;
            if (seen != null && ReferenceEquals(seen.Runtime, rt)) return seen.Value;
            var value = rt.SlotOrMake(this, _make) as T;
            if (value != null) _seen = new Seen(rt, value);
            return value;
        }
    }

    /// <summary>This run's value if one was made, without making it.</summary>
    public T? Peek => Runtime.CurrentOrNull is { } rt ? rt.Slot(this) as T : _outside;

    /// <summary>Replaces this run's value (null forgets it).</summary>
    public void Set(T? value)
    {
        var rt = Runtime.CurrentOrNull;
        _seen = null;
        if (rt == null) { _outside = value; _outsideMade = value != null; return; }
        rt.SetSlot(this, value);
    }

    /// <summary>Forgets this run's value (the next read makes a fresh one).</summary>
    public void Forget() => Set(null);
}

/// <summary>
/// One run's value of a static flag or hook (a switch, a test's override): each runtime starts from
/// the initial value, and with no runtime one value outside any run stands in, as with <see cref="PerRun{T}"/>.
/// </summary>
public sealed class PerRunValue<T>
{
    private sealed class Box(T value)
    {
        public T Value = value;
    }

    private readonly PerRun<Box> _box;

    public PerRunValue(T initial) => _box = new PerRun<Box>(() => new Box(initial));

    public T Value
    {
        get => _box.Value!.Value;
        set => _box.Value!.Value = value;
    }

    /// <summary>Back to the initial value for this run.</summary>
    public void Reset() => _box.Forget();
}
