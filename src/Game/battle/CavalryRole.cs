using Engine.Scene;

namespace DiceSiege;

/// <summary>A rider who strikes in melee; its body is cleared soon after it falls.</summary>
public class CavalryRole : Role
{
    protected override void Start() => StartSoldier();

    /// <summary>Called by the "attack" animation at the strike.</summary>
    public void AttackEvent()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng || !Alive(m_tagetRole)) return;
        m_tagetRole!.SetLive(Attack);
    }

    /// <summary>Called by the "die" animation at its end.</summary>
    public void Dead() => SceneObject.Destroy(Owner);

    protected override void OnCollisionEnter(Collision collision) => CheckDeadlyContact(collision);
}
