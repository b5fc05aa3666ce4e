using System.Numerics;
using Engine.Animation;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Swings the launcher's arm with its animator: leaning back while loaded ("stand"), a wind-up
/// and a throw forward while "shoot" plays.
/// </summary>
public class LauncherArm : Behaviour
{
    public Animator? Animator;
    public Transform? Arm;
    public float RestAngle = LauncherModels.ArmRestAngle;

    private float _shown = float.NaN;

    protected override void LateUpdate()
    {
        if (Animator == null || Arm == null) return;
        float degrees = RestAngle + Animator.PoseSwing;
        if (degrees == _shown) return;
        _shown = degrees;
        Arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }
}
