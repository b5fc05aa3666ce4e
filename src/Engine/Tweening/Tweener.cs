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
    private readonly T _endSetting;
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
    /// <summary>The end value of the first cycle.</summary>
    public T EndValue => Started ? _end0 : _endSetting;

    private protected override void Startup()
    {
        _start0 = _getter();
        _end0 = _endSetting;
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
