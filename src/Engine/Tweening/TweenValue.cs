/*
 * Supplies the arithmetic that lets one generic tweener animate different value types. Tweener
 * takes the Difference of its start and end once at startup, shifts both ends by it with Add for
 * each incremental cycle, and blends between them with Lerp on every render. The built-in
 * implementations hold no state, so one shared instance of each serves all tweens.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The arithmetic a tweened value type needs: blending, and the change added by each incremental cycle.</summary>
public abstract class TweenValue<T> where T : struct
{
    /// <summary>
    /// The built-in versions pass t on unclamped; for floats, from 10 to 20 with t = 1.2 gives 22.
    /// </summary>
    public abstract T Lerp(T from, T to, float t);
    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    public abstract T Difference(T from, T to);
    /// <summary>
    /// Must undo Difference: Add(from, Difference(from, to)) has to give to, or incremental cycles
    /// would not join up. From 2 to 5 the change is 3, so the second cycle runs from 5 to 8.
    /// </summary>
    public abstract T Add(T value, T change);
}

/// <summary>The built-in value types.</summary>
public static class TweenValues
{
    public static readonly TweenValue<float> Float = new FloatValue();
    public static readonly TweenValue<Vector2> Vector2 = new Vector2Value();
    public static readonly TweenValue<Vector3> Vector3 = new Vector3Value();
    public static readonly TweenValue<Vector4> Vector4 = new Vector4Value();
    /// <summary>
    /// This field hides the type name in expressions, hence the fully qualified static calls in
    /// QuaternionValue.
    /// </summary>
    public static readonly TweenValue<Quaternion> Quaternion = new QuaternionValue();

    private sealed class FloatValue : TweenValue<float>
    {
        public override float Lerp(float from, float to, float t) => from + (to - from) * t;
        public override float Difference(float from, float to) => to - from;
        public override float Add(float value, float change) => value + change;
    }

    private sealed class Vector2Value : TweenValue<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
        public override Vector2 Difference(Vector2 from, Vector2 to) => to - from;
        public override Vector2 Add(Vector2 value, Vector2 change) => value + change;
    }

    private sealed class Vector3Value : TweenValue<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
        public override Vector3 Difference(Vector3 from, Vector3 to) => to - from;
        public override Vector3 Add(Vector3 value, Vector3 change) => value + change;
    }

    private sealed class Vector4Value : TweenValue<Vector4>
    {
        public override Vector4 Lerp(Vector4 from, Vector4 to, float t) => from + (to - from) * t;
        public override Vector4 Difference(Vector4 from, Vector4 to) => to - from;
        public override Vector4 Add(Vector4 value, Vector4 change) => value + change;
    }

    private sealed class QuaternionValue : TweenValue<Quaternion>
    {
        /// <summary>
        /// Slerp takes the shorter arc, so a 270° turn plays as 90° the other way.
        /// </summary>
        public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => System.Numerics.Quaternion.Slerp(from, to, t);
        // The rotation applied after "from" that gives "to".
        public override Quaternion Difference(Quaternion from, Quaternion to) =>
            System.Numerics.Quaternion.Concatenate(System.Numerics.Quaternion.Inverse(from), to);
        /// <summary>
        /// Applies value first, then change, matching the order in Difference. Normalizing stops
        /// rounding errors from building up over many cycles.
        /// </summary>
        public override Quaternion Add(Quaternion value, Quaternion change) =>
            System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Concatenate(value, change));
    }
}
