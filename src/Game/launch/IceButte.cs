using System.Collections;
using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The ice shot: sits on one enemy soldier and freezes it. It melts after 2 seconds, or earlier
/// when the frozen soldier dies or thaws (the soldier destroys it through its mark).
/// </summary>
public class IceButte : Behaviour
{
    public const float MeltSeconds = 2f;

    public bool IsPlayerRole = true;
    public bool IsMindPushUp = true;
    public bool IsPushIng;
    public SceneObject? CurTargetObj;
    public float m_speed = 16f;
    public Vector3 m_localScale;
    public Role? m_tagetRole;
    public Role? Hunter;
    public bool m_isDead;
    public bool m_isOkOver;

    protected override void Start()
    {
        Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Claims the last unfrozen enemy soldier in list order, freezes it and settles on it.</summary>
    public void SetTarget()
    {
        if (m_isOkOver) return;
        m_isOkOver = true;
        m_tagetRole = Butte.Choose(Transform.Position, IsPlayerRole, Butte.Mark.Ice);
        if (m_tagetRole == null) return;
        m_tagetRole.IceButte = this;
        m_tagetRole.IsIce = true;
        m_isOkOver = false;
        Transform.Position = m_tagetRole.Transform.Position;
        StartCoroutine(ShengYuLive());
    }

    protected override void Update()
    {
        // A frozen soldier whose object is removed (its death animation can remove it before its
        // own clean-up runs) takes the ice with it.
        if (m_tagetRole != null && !m_tagetRole.Exists) SceneObject.Destroy(Owner);
    }

    public IEnumerator ShengYuLive()
    {
        yield return new WaitForSeconds(MeltSeconds);
        if (Exists) SceneObject.Destroy(Owner);
    }
}
