using System.Numerics;
using Engine.Animation;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Lifts a counter's text as its state plays: quickly at first, then drifting; "upfont" starts higher.
/// Only the picture reads the text's place, so with no window it stays put.</summary>
public sealed class FontsRise : Behaviour
{
    public Animator? Animator;
    public Transform? Text;
    public float Rise = 0.9f;

    protected override void LateUpdate()
    {
        if (Animator == null || Text == null || !Pictured.Now) return;
        float t = System.Math.Clamp(Animator.NormalizedTime, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        float start = Animator.IsInState("upfont") ? 0.4f : 0f;
        Text.LocalPosition = new Vector3(0, start + Rise * eased, 0);
    }
}
