using System.Numerics;

namespace Engine.Tweening;

/// <summary>Making generic tweens and sequences, and controlling tweens by target.</summary>
public static class Tweens
{
    /// <summary>Tweens a float from what <paramref name="getter"/> reads at the start to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(getter, setter, endValue, duration, TweenValues.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, endValue, duration, TweenValues.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, endValue, duration, TweenValues.Vector3));

    /// <summary>Four components at once (a colour as r, g, b, a).</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Register(new Tweener<Vector4>(getter, setter, endValue, duration, TweenValues.Vector4));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new Tweener<Quaternion>(getter, setter, endValue, duration, TweenValues.Quaternion));

    /// <summary>Tweens a value of any type that <paramref name="math"/> knows how to blend and add.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValue<T> math) where T : struct =>
        Register(new Tweener<T>(getter, setter, endValue, duration, math));

    /// <summary>An empty sequence, already playing; fill it in the same frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills the tweens of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in TweenSystem.Current.TweensOf(target)) { t.Kill(complete); n++; }
        return n;
    }

    public static int Pause(object target)
    {
        int n = 0;
        foreach (var t in TweenSystem.Current.TweensOf(target)) { t.Pause(); n++; }
        return n;
    }

    public static int Play(object target)
    {
        int n = 0;
        foreach (var t in TweenSystem.Current.TweensOf(target)) { t.Play(); n++; }
        return n;
    }

    public static bool IsTweening(object target) => TweenSystem.Current.TweensOf(target).Any(t => t.IsPlaying);

    internal static T Register<T>(T tween) where T : Tween
    {
        TweenSystem.Current.Add(tween);
        return tween;
    }
}
