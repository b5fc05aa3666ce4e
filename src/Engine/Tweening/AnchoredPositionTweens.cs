/*
 * Animates one axis of a UI rectangle's anchored position through getter and setter closures,
 * registering each tween with the rectangle as its target.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a UI rectangle's anchored position.</summary>
public static class AnchoredPositionTweens
{
    /// <summary>
    /// Y is read again at each write, so a tween of Y running alongside keeps its progress.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this IAnchoredPosition rect, float endValue, float duration, bool snapping = false) =>
        Tweens.Register(new Tweener<float>(() => rect.AnchoredPosition.X,
            x => rect.AnchoredPosition = new Vector2(TransformTweens.Snap(x, snapping), rect.AnchoredPosition.Y),
            endValue, duration, TweenValues.Float).SetTarget(rect));

    public static Tweener<float> DOAnchorPosY(this IAnchoredPosition rect, float endValue, float duration, bool snapping = false) =>
        Tweens.Register(new Tweener<float>(() => rect.AnchoredPosition.Y,
            y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, TransformTweens.Snap(y, snapping)),
            endValue, duration, TweenValues.Float).SetTarget(rect));

    /// <summary>
    /// Finds tweens by the target given to SetTarget, so both axes are covered.
    /// </summary>
    public static int DOKill(this IAnchoredPosition rect, bool complete = false) => Tweens.Kill(rect, complete);
}
