using Engine.Scene;

namespace DiceSiege;

/// <summary>A soldier who shoots arcing arrows from its bow point "kuo".</summary>
public class ArcherRole : Role
{
    public SceneObject? m_kou;

    protected override void Start()
    {
        StartSoldier();
        m_kou = Owner.FindChild("kuo");
    }

    /// <summary>Called by the "attack" animation when the arrow leaves the bow.</summary>
    public void AttackEvent()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng || !Alive(m_tagetRole)) return;
        var arrow = ArrowPool.Take(IsPlayerRole, Transform.Parent);
        if (arrow == null) return;
        arrow.EndRole = m_tagetRole;
        arrow.EndTrans = m_tagetRole!.Owner;
        arrow.Transform.Position = (m_kou ?? Owner).Transform.Position;
        arrow.InitStart();
    }

    /// <summary>Called by the "die" animation at its end.</summary>
    public void Dead() => SceneObject.Destroy(Owner);

    protected override void OnCollisionEnter(Collision collision) => CheckDeadlyContact(collision);
}
