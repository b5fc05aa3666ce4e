using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The base of every fighter: the three soldier kinds and the castle. Holds the side, the numbers
/// and the state, and runs what soldiers share: target choice, walking, attacking with a cool-down,
/// damage, death, the big and the frozen states. A castle only takes damage.
/// </summary>
public class Role : Behaviour
{
    public const int CastleRowId = 100;
    /// <summary>Nothing at or beyond this distance is ever chosen, whatever the perception radius.</summary>
    public const float MaxTargetDistance = 100f;
    /// <summary>
    /// A soldier made this little off the walkable field (by a die resting on its very edge, the die's
    /// half diagonal and the scatter) is put on the nearest point of the field; further off it is lost.
    /// </summary>
    public const float SpawnMargin = 0.75f;
    /// <summary>A soldier this much beyond its reach of a castle takes a place round it instead of walking into the crowd.</summary>
    public const float PlaceLead = 2.5f;
    /// <summary>Attack places lie in the last stretch of a soldier's reach: swordsmen fill the gate, archers stay back.</summary>
    public const float PlaceDepth = 1.5f;
    /// <summary>Places are this much inside the reach, so a shove from a neighbour does not put a soldier out of it.</summary>
    public const float PlaceSlack = 0.15f;
    /// <summary>When no attack place is free, a soldier waits on a place at most this far beyond its reach.</summary>
    public const float WaitBand = 2.5f;
    /// <summary>A target that moved less than this since the walk was planned is not chased again.</summary>
    public const float ChaseSlack = 0.3f;
    /// <summary>A walking soldier that has got no further than <see cref="ChaseSlack"/> in this long is stuck in the crowd.</summary>
    public const float StallSeconds = 1f;
    /// <summary>A waiting soldier looks for a freed attack place at most this often.</summary>
    public const float PlaceLookSeconds = 0.5f;

    public bool IsPlayerRole = true;
    public PerceptiongRange? m_perceptiongRange;
    public Rigidbody? m_rigidbody;
    public Animator? RoleAnimaot;
    public CastleRole? CastleObj;
    protected AnimaotType curAnimaotType;
    public int Attack = 1;
    public float Speed = 1.5f;
    public float AttCd = 1;
    public float AttackDis = 1;
    public int Life = 1;
    public float PerceptiongRange = 2;
    public NavAgent? m_navAgent;
    public SoldiersConfig? soldiers;
    public Role? m_tagetRole;
    public Role? m_oldRole;
    /// <summary>Marks of the special shots that claimed this fighter (a homing bullet, a fireball, an ice shard).</summary>
    public Component? Butter;
    public Component? FireButter;
    public Component? IceButte;
    public bool m_isDead;
    public SceneObject? DeadEffect;
    public float m_attCdRun;
    public bool m_isAtt = true;
    public CapsuleCollider? m_capsule;
    private bool isBig;
    private bool isIce;
    public float m_iceTime;
    public float m_runRestPath;

    // The castle place this soldier holds (or waits on), and the walk it is on.
    private CastleRole? m_placeCastle;
    private bool m_placeInReach;
    private int m_placeVersion = int.MinValue;
    private float m_placeLook = float.MaxValue;
    private Vector3 m_walkGoal;
    private bool m_holding;
    private Vector3 m_stallFrom;
    private float m_stallTime;

    // The row's numbers, read once: the per-step scan must not go through the row's dictionary.
    private SoldiersConfig? m_cachedRow;
    private int m_rowId;
    private float m_rowAttackDis;
    private float m_rowPerception;

    // Where this fighter stands in its side's per-step copy (see SideScan), while that copy lasts.
    internal SideScan? m_scanCopy;
    internal long m_scanCopyOf;
    internal int m_scanSlot;

    public AnimaotType CurAnimaotType
    {
        get => curAnimaotType;
        set
        {
            curAnimaotType = value;
            switch (value)
            {
                case AnimaotType.Stand:
                    RoleAnimaot?.Play("stand");
                    break;
                case AnimaotType.Run:
                    RoleAnimaot?.Play("run");
                    break;
                case AnimaotType.Attack:
                    RoleAnimaot?.Play("attack");
                    FaceTarget();
                    break;
                case AnimaotType.Die:
                    RoleAnimaot?.Play("die");
                    StopAgent();
                    // Removal does not depend on the animator: a fighter without one must still leave the field.
                    if (IsActiveAndEnabled) StartCoroutine(IsQzOver());
                    break;
            }
        }
    }

    public bool IsBig
    {
        get => isBig;
        set
        {
            isBig = value;
            if (!value) return;
            Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            Log.Info("变大了...");
            Attack *= 2;
            Life *= 2;
        }
    }

    public bool IsIce
    {
        get => isIce;
        set
        {
            isIce = value;
            if (value)
            {
                StopAgent();
                m_iceTime = 0;
                CurAnimaotType = AnimaotType.Stand;
            }
            else
            {
                if (m_navAgent != null)
                {
                    m_navAgent.Enabled = true;
                    m_navAgent.ResetPath();
                }
                m_tagetRole = null;
            }
        }
    }

    /// <summary>True for the castle's row.</summary>
    public bool IsCastle
    {
        get
        {
            RefreshRowCache();
            return m_rowId == CastleRowId;
        }
    }

    /// <summary>Start-up shared by the soldier kinds: row numbers, perception sphere, parts, agent placement.</summary>
    protected void StartSoldier()
    {
        var row = soldiers ?? throw new InvalidOperationException($"{Owner.Name}: no Soldiers row was given");
        Attack = isBig ? row.Attack * 2 : row.Attack;
        Speed = row.Speed;
        AttCd = row.AttCd;
        AttackDis = row.AttackDis;
        Life = isBig ? row.Life * 2 : row.Life;
        PerceptiongRange = row.PerceptiongRange;
        RefreshRowCache();

        m_perceptiongRange = Owner.FindChild("range")?.GetComponent<PerceptiongRange>();
        if (m_perceptiongRange != null)
        {
            m_perceptiongRange.Init(GameLayers.SoldierOf(!IsPlayerRole), GameLayers.CastleOf(!IsPlayerRole), PerceptiongRange);
            if (CastleObj != null) m_perceptiongRange.RoleList.Add(CastleObj);
        }

        InitStart();

        if (m_navAgent != null)
        {
            m_navAgent.Speed = Speed;
            // Well off the walkable surface the agent cannot hold the soldier: it drops, and is
            // out of the battle at its first step (see FixedUpdate).
            if (!m_navAgent.Warp(Transform.Position, SpawnMargin)) Fall();
        }
    }

    public void InitStart()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        RoleAnimaot = GetComponent<Animator>();
        m_navAgent = GetComponent<NavAgent>();
        m_capsule = GetComponent<CapsuleCollider>();
        CurAnimaotType = AnimaotType.Stand;
    }

    protected override void FixedUpdate()
    {
        if (Globals.Instance.curGameType != Globals.GameType.GameIng) return;
        if (m_isDead || m_perceptiongRange == null || soldiers == null) return;
        RefreshRowCache();
        if (m_rowId == CastleRowId) return;
        float dt = Time.DeltaTime;

        if (isIce)
        {
            m_iceTime += dt;
            if (m_iceTime >= 2f)
            {
                m_iceTime = 0;
                IsIce = false;
                if (IceButte != null && IceButte.Exists) SceneObject.Destroy(IceButte.Owner);
            }
            return;
        }

        var agent = m_navAgent;
        // The agent is what holds a soldier on the field. One that has lost it (made or pushed off
        // the walkable surface) leaves the battle, rather than standing there inert and still counted.
        if (agent == null || !agent.IsOnNavMesh)
        {
            Lose();
            return;
        }

        if (!Alive(m_tagetRole))
        {
            SetTarget();
            if (!Alive(CastleObj)) return;
            agent.SetDestination(CastleObj!.Transform.Position);
            m_walkGoal = CastleObj.Transform.Position;
            m_holding = false;
            CurAnimaotType = AnimaotType.Run;
            m_tagetRole = CastleObj;
            m_oldRole = CastleObj;
            return;
        }

        if (!Alive(m_oldRole)) m_oldRole = m_tagetRole;
        SetTarget();
        var target = m_tagetRole;
        if (!Alive(target)) return;

        var targetPos = target!.Transform.Position;
        var myPos = Transform.Position;
        float reach = m_rowAttackDis;
        float d2 = Vector3.DistanceSquared(targetPos, myPos);

        // A castle's gate cannot take a whole crowd: near it each soldier goes to a place of its own.
        var goal = targetPos;
        bool placed = false, moved = false;
        if (target is CastleRole castle) placed = TakePlace(castle, agent, MathF.Sqrt(d2), reach, dt, ref goal, out moved);
        else ReleasePlace();

        // A soldier on its way to its place strikes from there.
        bool there = !placed || !agent.HasPath || FlatDistance(myPos, goal) <= ChaseSlack;
        if (reach >= 0 && d2 <= reach * reach && there)
        {
            m_holding = false;
            if (m_isAtt)
            {
                agent.SetDestination(myPos);
                agent.ResetPath();
                CurAnimaotType = AnimaotType.Attack;
                m_isAtt = false;
            }
            else
            {
                // Back in reach before the cool-down is over: it stops and waits, not runs on the spot.
                if (curAnimaotType == AnimaotType.Run)
                {
                    agent.ResetPath();
                    CurAnimaotType = AnimaotType.Stand;
                }
                m_attCdRun += dt;
                if (m_attCdRun >= AttCd && !AnimatorIn("attack"))
                {
                    m_attCdRun = 0;
                    m_isAtt = true;
                }
            }
            return;
        }

        m_runRestPath += dt;
        if (m_runRestPath > 3f)
        {
            m_runRestPath = 0;
            // A soldier waiting on its place has nowhere to go; anyone else tries the way again.
            if (!(m_holding && placed && FlatDistance(myPos, goal) <= ChaseSlack)) Walk(agent, goal);
        }
        if (ReferenceEquals(target, m_oldRole) && !moved)
        {
            if (curAnimaotType == AnimaotType.Run && AnimatorIn("run"))
            {
                if (agent.HasPath && !Stalled(myPos, dt)) return;
                // The walk is over short of reach (arrived where the target was, or stopped by the
                // crowd): go after a target that has moved on, else stand and wait, not run on the spot.
                if (FlatDistance(goal, m_walkGoal) > ChaseSlack) Walk(agent, goal);
                else Hold();
                return;
            }
            if (m_holding)
            {
                if (FlatDistance(goal, m_walkGoal) > ChaseSlack) Walk(agent, goal);
                return;
            }
        }
        m_oldRole = target;
        Walk(agent, goal);
    }

    private void Walk(NavAgent agent, Vector3 goal)
    {
        agent.ResetPath();
        agent.SetDestination(goal);
        m_walkGoal = goal;
        m_holding = false;
        m_stallFrom = Transform.Position;
        m_stallTime = 0;
        CurAnimaotType = AnimaotType.Run;
    }

    // Walking into a crowd that does not give way: the path is still there, but the soldier is not getting anywhere.
    private bool Stalled(Vector3 myPos, float dt)
    {
        if (FlatDistance(myPos, m_stallFrom) > ChaseSlack)
        {
            m_stallFrom = myPos;
            m_stallTime = 0;
            return false;
        }
        m_stallTime += dt;
        return m_stallTime >= StallSeconds;
    }

    private void Hold()
    {
        m_navAgent?.ResetPath();
        m_holding = true;
        CurAnimaotType = AnimaotType.Stand;
        FaceTarget();
    }

    /// <summary>
    /// Keeps or looks for this soldier's place round <paramref name="castle"/>: an attack place within
    /// reach if one is free, else a place to wait on just beyond it. False while the soldier is still
    /// on its way (it walks on the castle) or no place is free; <paramref name="moved"/> when the place changed.
    /// </summary>
    private bool TakePlace(CastleRole castle, NavAgent agent, float d, float reach, float dt, ref Vector3 goal, out bool moved)
    {
        moved = false;
        if (m_placeCastle != null && !ReferenceEquals(m_placeCastle, castle)) ReleasePlace();
        var places = castle.m_places;
        places.Center = castle.Transform.Position;
        var place = Vector3.Zero;
        bool holds = m_placeCastle != null && places.TryGetPlace(agent, out place);
        if (!holds)
        {
            m_placeCastle = null;
            if (d > reach + PlaceLead) return false;
        }
        else if (m_placeInReach)
        {
            goal = place;
            return true;
        }

        // Look again only once a place has been given up since the last look, and not every step.
        m_placeLook += dt;
        int version = places.Version;
        if (version == m_placeVersion || (holds && m_placeLook < PlaceLookSeconds))
        {
            if (holds) goal = place;
            return holds;
        }
        m_placeLook = 0;
        float near = reach - PlaceSlack;
        bool inReach = places.TryClaim(agent, System.Math.Max(0f, near - PlaceDepth), near, out var found);
        if (!inReach && !places.TryClaim(agent, near + 1e-3f, reach + WaitBand, out found))
        {
            m_placeCastle = null;
            m_placeInReach = false;
            m_placeVersion = places.Version;
            if (holds) moved = true;
            return false;
        }
        m_placeCastle = castle;
        m_placeInReach = inReach;
        m_placeVersion = places.Version;
        moved = !holds || FlatDistance(found, place) > 1e-3f;
        goal = found;
        return true;
    }

    private void ReleasePlace()
    {
        if (m_placeCastle != null && m_navAgent != null) m_placeCastle.m_places.Release(m_navAgent);
        m_placeCastle = null;
        m_placeInReach = false;
        m_placeVersion = int.MinValue;
        m_placeLook = float.MaxValue;
    }

    protected override void OnDestroy() => ReleasePlace();

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The nearest living enemy closer than 100 becomes the target if it is within perception; ties go
    /// to the earlier list entry; a nearest enemy out of perception leaves the target as it was.
    /// </summary>
    public void SetTarget()
    {
        RefreshRowCache();
        if (RoleInfo.Instance.TeamCountDic.TryGetValue(!IsPlayerRole, out var enemies))
        {
            var me = Transform.Position;
            const float limit = MaxTargetDistance * MaxTargetDistance;
            // A nearest enemy beyond perception changes nothing, so the search need not look past it:
            // strictly under the next float up from r² is at most r².
            float perception = m_rowPerception * m_rowPerception;
            float within = m_rowPerception >= 0 ? MathF.Min(limit, MathF.BitIncrement(perception)) : 0f;
            // Inside the physics step every soldier searches the same per-step copy of the side.
            var nearest = within <= 0f ? null
                : Time.InFixedStep
                ? SideScan.For(!IsPlayerRole).Nearest(enemies, me, within, out float d, m_tagetRole)
                : SideScan.NearestDirect(enemies, me, within, out d);
            if (nearest != null) m_tagetRole = nearest;
        }
        if (!Alive(m_tagetRole))
        {
            m_tagetRole = CastleObj;
            if (m_navAgent != null && Alive(CastleObj))
            {
                m_navAgent.ResetPath();
                m_navAgent.SetDestination(CastleObj!.Transform.Position);
            }
        }
    }

    /// <summary>Applies a blow; the only way life is lost.</summary>
    public void SetLive(int daValue)
    {
        Life -= daValue;
        if (IsCastle)
        {
            // The first castle to fall decides the level. One that falls after it (an arrow still in
            // the air, a blow in the same step) only keeps reporting its health.
            if (Life <= 0 && !m_isDead && Globals.Instance.curGameType == Globals.GameType.GameIng)
            {
                Life = 0;
                m_isDead = true;
                Globals.Instance.curGameType = IsPlayerRole ? Globals.GameType.GameFail : Globals.GameType.GameWin;
                MsgMng.Dispatch(MsgTypeEnum.GameOverEvent);
                if (DeadEffect != null && DeadEffect.Exists) DeadEffect.SetActive(false);
            }
            int full = soldiers!.Life;
            MsgMng.Dispatch(MsgTypeEnum.SetHpImage, IsPlayerRole, full != 0 ? Life / (float)full : 0f);
            return;
        }

        if (Life >= 0)
        {
            ShowHit();
            if (Life > 0) return;
        }

        Die();
    }

    // Out of the battle: only a soldier still counted on its side dies (once).
    private void Die()
    {
        if (!RoleInfo.Instance.TeamCountDic.TryGetValue(IsPlayerRole, out var side) || !side.Contains(this)) return;
        m_isDead = true;
        CurAnimaotType = AnimaotType.Die;
        StopAgent();
        m_capsule ??= GetComponent<CapsuleCollider>();
        if (m_capsule != null) m_capsule.IsTrigger = true;
        if (m_rigidbody != null) m_rigidbody.Velocity = Vector3.Zero;
        side.Remove(this);
    }

    /// <summary>Instant kill by a special shot.</summary>
    public void Dead(int value)
    {
        if (UnitFactory.isOpenMusie) Globals.Instance.audioManager?.PlayEF("xiao");
        if (IceButte != null && IceButte.Exists)
        {
            IceButte.Owner.SetActive(false);
            SceneObject.Destroy(IceButte.Owner);
        }
        StopAgent();
        m_isDead = true;
        SetLive(Life);
    }

    // The waits of the removal below, shared by every death (a wait holds only its length).
    private static readonly WaitForSeconds FallSeen = new(1f), RiderFallSeen = new(0.2f);

    /// <summary>Removes a dead fighter's object once its fall has been seen.</summary>
    public IEnumerator IsQzOver()
    {
        yield return this is CavalryRole ? RiderFallSeen : FallSeen;
        Log.Info("强制干掉");
        if (IceButte != null && IceButte.Exists) SceneObject.Destroy(IceButte.Owner);
        if (Exists) SceneObject.Destroy(Owner);
    }

    /// <summary>The soldiers' collision test: a die of the other side crushes, the out-of-field layer kills.</summary>
    protected void CheckDeadlyContact(Collision collision)
    {
        var other = collision.Other;
        if (DiceTemplates.SideOfDieInPlay(other.Name) is { } playerDie && playerDie != IsPlayerRole) SetLive(Life);
        if (other.Layer == GameLayers.OutOfField) SetLive(Life);
    }

    private void ShowHit()
    {
        HitNumbers.Show(IsPlayerRole, Transform.Position + Vector3.UnitY, Transform.Parent);
    }

    // Lost off the field: it falls away without a blow, so without a hit number.
    private void Lose()
    {
        if (!m_isDead) Die();
    }

    private void StopAgent()
    {
        ReleasePlace();
        if (m_navAgent == null) return;
        if (m_navAgent.Enabled) m_navAgent.ResetPath();
        m_navAgent.Enabled = false;
    }

    // Nothing holds the soldier up any more: the body takes gravity.
    private void Fall()
    {
        if (m_navAgent != null) m_navAgent.Enabled = false;
        if (m_rigidbody == null) return;
        m_rigidbody.IsKinematic = false;
        m_rigidbody.UseGravity = true;
    }

    // Turns about the vertical only, so a soldier striking a tall castle stays upright.
    private void FaceTarget()
    {
        if (!Alive(m_tagetRole)) return;
        var target = m_tagetRole!.Transform.Position;
        target.Y = Transform.Position.Y;
        Transform.LookAt(target);
    }

    // Without an animator the run state counts as shown and the strike as finished.
    private bool AnimatorIn(string state)
    {
        if (RoleAnimaot == null) return state != "attack";
        return RoleAnimaot.IsInState(state);
    }

    private void RefreshRowCache()
    {
        if (ReferenceEquals(m_cachedRow, soldiers)) return;
        m_cachedRow = soldiers;
        if (soldiers == null)
        {
            m_rowId = 0;
            m_rowAttackDis = AttackDis;
            m_rowPerception = PerceptiongRange;
            return;
        }
        m_rowId = soldiers.Id;
        m_rowAttackDis = soldiers.AttackDis;
        m_rowPerception = soldiers.PerceptiongRange;
    }
}
