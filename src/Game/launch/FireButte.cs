using System.Numerics;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The flame shot: starts high above one enemy soldier, homes in on it and kills it on arrival.
/// A fireball that loses its target and finds no other one goes out.
/// </summary>
public class FireButte : Behaviour
{
    /// <summary>Height above its target at which a fireball starts.</summary>
    public const float DropHeight = 6.66f;

    public bool IsPlayerRole = true;
    public bool IsMindPushUp = true;
    public bool IsPushIng;
    public SceneObject? CurTargetObj;
    public float m_speed = 10f;
    public Vector3 m_localScale;
    public Role? m_tagetRole;
    public bool m_isDead;
    public float m_liuTime;

    protected override void Start()
    {
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Takes the last soldier of the enemy side, in list order, that no other fireball has claimed.</summary>
    public void SetTarget()
    {
        m_tagetRole = Butte.Choose(Transform.Position, IsPlayerRole, Butte.Mark.Fire);
        if (m_tagetRole != null) m_tagetRole.FireButter = this;
    }

    protected override void Update()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng || m_isDead) return;
        if (!Alive(m_tagetRole))
        {
            SetTarget();
            if (m_tagetRole == null)
            {
                m_isDead = true;
                SceneObject.Destroy(Owner);
                return;
            }
        }
        var target = m_tagetRole!;
        if (target.Transform.Position.Y < 0)
        {
            m_tagetRole = null;
            return;
        }
        if (Butte.Home(Transform, target, m_speed))
        {
            m_isDead = true;
            target.Dead(0);
            SceneObject.Destroy(Owner);
        }
    }
}
