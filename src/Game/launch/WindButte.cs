using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The tornado: runs straight in a random horizontal direction and kills every enemy soldier it
/// touches, passing through its own side and the castles, until it meets a stop (layer 22) or
/// the battle leaves its running state.
/// </summary>
public class WindButte : Behaviour
{
    public bool IsPlayerRole = true;
    public bool IsMindPushUp = true;
    public bool IsPushIng;
    public SceneObject? CurTargetObj;
    public float m_speed = 6f;
    public Vector3 m_localScale;
    public Role? m_tagetRole;
    public Role? Hunter;
    public bool m_isDead;
    public int m_rotationY;
    public bool m_isWindStart;

    /// <summary>Picks the heading and launches the tornado.</summary>
    public void SetTarget()
    {
        m_rotationY = Rng.Range(-180, 180);
        Transform.LocalRotation = MathUtil.FromEuler(0, m_rotationY, 0);
        m_isWindStart = true;
    }

    protected override void Update()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        if (m_isDead || !m_isWindStart) return;
        Transform.Position += Transform.Forward * (m_speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Owner;
        if (obj.Layer == GameLayers.TornadoStop)
        {
            m_isDead = true;
            SceneObject.Destroy(Owner);
            return;
        }
        var role = obj.GetComponent<Role>();
        if (role == null || role.soldiers == null || role.soldiers.Id == Role.CastleRowId) return;
        if (role.IsPlayerRole == IsPlayerRole) return;
        role.SetLive(role.Life);
    }
}
