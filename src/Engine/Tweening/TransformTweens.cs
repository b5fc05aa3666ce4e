using System.Numerics;
using Engine.Scene;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform: world and local moves (whole vector or one axis), rotations, scales
/// and paths. Each starts from the transform's value when it starts (after its delay), plays at
/// once, and stops silently if the transform's object is destroyed.
/// </summary>
public static class TransformTweens
{
    // ---- moves ----

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(t, () => t.Position, v => t.Position = Snap(v, snapping), endValue, duration);

    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.Position.X, x => { var p = t.Position; p.X = Snap(x, snapping); t.Position = p; }, endValue, duration);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.Position.Z, z => { var p = t.Position; p.Z = Snap(z, snapping); t.Position = p; }, endValue, duration);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Axis(t, () => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = Snap(x, snapping); t.LocalPosition = p; }, endValue, duration);

    // ---- rotations ----

    /// <summary>Rotates to local Euler angles (degrees); see <see cref="RotateMode"/> for how full turns count.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endEuler, duration, mode, local: true);

    private static Tween Rotate(Transform t, Vector3 endEuler, float duration, RotateMode mode, bool local)
    {
        Func<Quaternion> get = local ? () => t.LocalRotation : () => t.Rotation;
        Action<Quaternion> set = local ? q => t.LocalRotation = q : q => t.Rotation = q;
        switch (mode)
        {
            case RotateMode.FastBeyond360:
                // The angles themselves are tweened from the current ones (each 0..360), so 0 → 720 is two turns.
                return Vector(t, () => MathUtil.ToEuler(get()), v => set(MathUtil.FromEuler(v)), endEuler, duration);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                {
                    var start = Quaternion.Identity;
                    bool world = mode == RotateMode.WorldAxisAdd;
                    // The tweened value is the angle added so far; the start orientation is read with it.
                    return Vector(t, () => { start = get(); return Vector3.Zero; }, added =>
                    {
                        var r = MathUtil.FromEuler(added);
                        set(world ? Quaternion.Concatenate(start, r) : Quaternion.Concatenate(r, start));
                    }, endEuler, duration);
                }
            default:
                return Tweens.Register(new Tweener<Quaternion>(get, set, MathUtil.FromEuler(endEuler), duration, TweenValues.Quaternion).SetTarget(t));
        }
    }

    // ---- scales ----

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, endValue, duration);

    /// <summary>Scales all three axes to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        DOScale(t, new Vector3(endValue), duration);

    // ---- paths ----

    /// <summary>
    /// Moves through world points <paramref name="path"/>, starting from the current position.
    /// <paramref name="resolution"/> is how finely curved paths are measured (straight ones need none);
    /// <paramref name="mode"/> limits the facing set by <see cref="PathTweener.SetLookAt"/>.
    /// </summary>
    public static PathTweener DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear,
        PathMode mode = PathMode.Full3D, int resolution = 10) =>
        Tweens.Register(new PathTweener(t, path ?? throw new ArgumentNullException(nameof(path)), duration, pathType, mode, resolution, local: false));

    // ---- control ----

    /// <summary>Kills this transform's tweens; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    public static int DOPause(this Transform t) => Tweens.Pause(t);

    private static Tweener<Vector3> Vector(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Tweens.Register(new Tweener<Vector3>(get, set, end, duration, TweenValues.Vector3).SetTarget(t));

    private static Tweener<float> Axis(Transform t, Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.Register(new Tweener<float>(get, set, end, duration, TweenValues.Float).SetTarget(t));

    internal static float Snap(float v, bool snapping) => snapping ? MathF.Round(v) : v;

    internal static Vector3 Snap(Vector3 v, bool snapping) => snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
}
