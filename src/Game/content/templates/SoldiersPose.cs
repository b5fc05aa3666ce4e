using System.Numerics;
using Engine.Animation;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Shows a soldier's animation state on its model: the body bobs while running and topples when
/// dying, the weapon arm swings on the strike. Part of the soldier templates.
/// Only the picture reads the model and weapon it moves (hits come from the animator's events, arrows
/// leave from the body's own bow point), so with no window it leaves them at rest.
/// </summary>
public sealed class SoldiersPose : Behaviour
{
    public Animator? Animator;
    public Transform? Model;
    public Transform? Weapon;
    public Vector3 ModelRest;
    public Quaternion WeaponRest = Quaternion.Identity;
    /// <summary>The axis the weapon swings about, in the weapon's own frame.</summary>
    public Vector3 SwingAxis = Vector3.UnitX;

    protected override void LateUpdate()
    {
        if (Animator == null || !Pictured.Now) return;
        var pose = Animator.Pose;
        if (Model != null)
        {
            Model.LocalPosition = ModelRest + new Vector3(0, pose.Bob, 0);
            // Falls over backwards, away from the enemy it faced.
            Model.LocalRotation = pose.Fall > 0
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pose.Fall * MathF.PI * 0.5f)
                : Quaternion.Identity;
        }
        if (Weapon != null)
            Weapon.LocalRotation = pose.Swing != 0
                ? Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(SwingAxis, pose.Swing * (MathF.PI / 180f)), WeaponRest)
                : WeaponRest;
    }
}
