namespace Engine.Tweening;

/// <summary>
/// Tweens one value from what the getter reads when it starts (after its delay) to an end value,
/// writing it through the setter every frame.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenValue<T> _math;
    private T _endSetting;
    private bool _relative;
    private T _start0, _end0, _start, _end, _change;
    private int _incrementedLoops;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValue<T> math)
        : base(duration, Ease.OutQuad)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _math = math ?? throw new ArgumentNullException(nameof(math));
        _endSetting = endValue;
    }

    /// <summary>The value read when the tween started (before any incremental cycle).</summary>
    public T StartValue => _start0;
    /// <summary>The end value of the first cycle (the start plus the given value for a relative tween, once started).</summary>
    public T EndValue => Started ? _end0 : _endSetting;

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>A new end value; a tween that already started keeps its start and heads there.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _endSetting = endValue;
        if (Started)
        {
            _end0 = _relative ? _math.Add(_start0, endValue) : endValue;
            _end = _end0;
            _start = _start0;
            _change = _math.Difference(_start0, _end0);
            _incrementedLoops = 0;
        }
        return this;
    }

    private protected override void Startup()
    {
        _start0 = _getter();
        _end0 = _relative ? _math.Add(_start0, _endSetting) : _endSetting;
        _start = _start0;
        _end = _end0;
        _change = _math.Difference(_start0, _end0);
        _incrementedLoops = 0;
    }

    private protected override void Render(int loop, double local)
    {
        if (_loopType == LoopType.Incremental)
        {
            for (; _incrementedLoops < loop; _incrementedLoops++)
            {
                _start = _math.Add(_start, _change);
                _end = _math.Add(_end, _change);
            }
        }
        float e = EaseCurves.Evaluate(_ease, Progress(loop, local));
        _setter(_math.Lerp(_start, _end, e));
    }

    private protected override void RewindValues()
    {
        _start = _start0;
        _end = _end0;
        _incrementedLoops = 0;
        _setter(_start0);
    }
}
