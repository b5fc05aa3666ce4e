using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The kingo shot: homes in on one enemy soldier and kills it on arrival. A shot that loses its
/// target waits where it is until another one qualifies; outside the battle it stands still.
/// </summary>
public class Butte : Behaviour
{
    /// <summary>Which mark of the soldier a shot kind claims.</summary>
    internal enum Mark
    {
        Bullet,
        Fire,
        Ice,
    }

    /// <summary>Nothing this far away or farther is ever taken.</summary>
    public const float MaxTargetDistance = 100f;
    /// <summary>A shot this close to its target has arrived.</summary>
    public const float HitDistance = 0.1f;

    public bool IsPlayerRole = true;
    public bool IsMindPushUp = true;
    public bool IsPushIng;
    public SceneObject? CurTargetObj;
    public float m_speed = 14f;
    public Vector3 m_localScale;
    public Role? m_tagetRole;
    public bool m_isDead;
    public float m_liuTime;

    protected override void Start()
    {
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Takes the last soldier of the enemy side, in list order, that no other bullet has claimed.</summary>
    public void SetTarget()
    {
        m_tagetRole = Choose(Transform.Position, IsPlayerRole, Mark.Bullet);
        if (m_tagetRole != null) m_tagetRole.Butter = this;
    }

    protected override void Update()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng || m_isDead) return;
        if (!Alive(m_tagetRole))
        {
            SetTarget();
            if (m_tagetRole == null) return;
        }
        var target = m_tagetRole!;
        if (target.Transform.Position.Y < 0)
        {
            // Fallen off the field: looked for again next frame; the fallen soldier keeps its mark.
            m_tagetRole = null;
            return;
        }
        if (Home(Transform, target, m_speed))
        {
            m_isDead = true;
            target.Dead(0);
            SceneObject.Destroy(Owner);
        }
    }

    /// <summary>
    /// One frame of homing: true when the shot has arrived. The last step stops on the target
    /// rather than passing it, so a shot cannot swing to and fro around a target that stands still.
    /// </summary>
    internal static bool Home(Transform shot, Role target, float speed)
    {
        var goal = target.Transform.Position;
        var at = shot.Position;
        float distance = Vector3.Distance(at, goal);
        if (distance <= HitDistance) return true;
        var dir = (goal - at) / distance;
        shot.LookAt(goal);
        float step = System.Math.Min(speed * Time.DeltaTime, distance);
        shot.Position = at + dir * step;
        return false;
    }

    /// <summary>
    /// Walks the enemy side list and returns the last soldier that stands on the field, is no
    /// castle, is closer than 100 and carries no live shot of this kind yet; nothing if none does.
    /// </summary>
    internal static Role? Choose(Vector3 from, bool isPlayerRole, Mark mark)
    {
        if (!RoleInfo.Instance.TeamCountDic.TryGetValue(!isPlayerRole, out var enemies)) return null;
        Role? chosen = null;
        for (int i = 0; i < enemies.Count; i++)
        {
            var role = enemies[i];
            if (!Alive(role)) continue;
            var p = role.Transform.Position;
            if (p.Y < 0) continue;
            if (role.soldiers == null || role.soldiers.Id == Role.CastleRowId) continue;
            if (Vector3.Distance(from, p) < MaxTargetDistance && !Alive(MarkOf(role, mark))) chosen = role;
        }
        return chosen;
    }

    private static Component? MarkOf(Role role, Mark mark) => mark switch
    {
        Mark.Bullet => role.Butter,
        Mark.Fire => role.FireButter,
        _ => role.IceButte,
    };
}
