using System.Runtime.InteropServices;
using Engine.Physics;
using Engine.Scene;
using PhysicsLayers = Engine.Physics.Physics;

namespace DiceSiege;

/// <summary>
/// The perception sphere on a soldier's child "range": keeps the living fighters of the watched
/// layers that are inside it. Target choice scans the side lists instead; this list is for the sphere's own record.
/// </summary>
public class PerceptiongRange : Behaviour
{
    public List<Role> RoleList = new();
    public int EnemyLayer = 100;
    public int CastleLayer = 100;
    public SphereCollider? m_sphere;

    // Records of soldiers gone, kept for the next ones with the room they grew to: in a melee a
    // record holds a couple of hundred, and every new soldier would grow its own list again.
    private static readonly Engine.PerRun<Stack<List<Role>>> s_spare = new(static () => new Stack<List<Role>>());
    private const int MaxSpare = 4096;
    private const int MinRoom = 32;
    private const int MaxRoom = 1024;

    // The list this sphere took in Init, the only one it gives back.
    private List<Role>? m_taken;

    public void Init(int layer, int castelayer, float radius)
    {
        var spare = s_spare.Value!;
        RoleList = m_taken = spare.Count > 0 ? spare.Pop() : new List<Role>();
        EnemyLayer = layer;
        CastleLayer = castelayer;
        // Room for every enemy on the field now and the castle, so the record does not grow step
        // by step as the lines meet (a kept record has its room already).
        int room = System.Math.Clamp(Watchable(), MinRoom, MaxRoom);
        if (RoleList.Capacity < room) RoleList.Capacity = room;
        m_sphere ??= GetComponent<SphereCollider>();
        if (m_sphere != null) m_sphere.Radius = radius;
        if (Owner.Layer is GameLayers.PlayerRange or GameLayers.EnemyRange) WatchOnly(Owner.Layer, layer, castelayer);
    }

    // A sphere on a perception layer ignores everything but what it watches, so the physics does
    // not test it against the soldier's own side (in a melee that is half of every sphere's neighbours).
    private static void WatchOnly(int own, int layer, int castelayer)
    {
        for (int other = 0; other < 32; other++)
        {
            bool watched = other == layer || other == castelayer;
            if (PhysicsLayers.GetIgnoreLayerCollision(own, other) == !watched) continue;
            PhysicsLayers.IgnoreLayerCollision(own, other, !watched);
        }
    }

    protected override void OnCloned(Component source) => m_taken = null;

    protected override void OnDestroy()
    {
        if (m_taken == null || !ReferenceEquals(RoleList, m_taken)) return;
        var spare = s_spare.Value!;
        // Handed back empty; what is left here for a late reader is a fresh empty record.
        RoleList = new List<Role>(0);
        m_taken.Clear();
        if (spare.Count < MaxSpare) spare.Push(m_taken);
        m_taken = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = Watched(other);
        if (role == null || IndexOf(role) >= 0) return;
        // Full: make room at once for every enemy now on the field (the most the sphere can see),
        // instead of doubling several times while a melee fills it.
        if (RoleList.Count == RoleList.Capacity)
        {
            int room = System.Math.Min(Watchable(), MaxRoom);
            if (room > RoleList.Count) RoleList.Capacity = room;
        }
        RoleList.Add(role);
    }

    // The watched side's roster and its castle: what the sphere can hold at most while none of them has fallen inside it.
    private int Watchable()
    {
        int watched = 1;
        if (EnemyLayer is GameLayers.PlayerSoldier or GameLayers.EnemySoldier
            && RoleInfo.Instance.TeamCountDic.TryGetValue(EnemyLayer == GameLayers.PlayerSoldier, out var enemies))
            watched += enemies.Count;
        return watched;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var role = Watched(other);
        if (role == null) return;
        int at = IndexOf(role);
        if (at >= 0) RoleList.RemoveAt(at);
    }

    // Roles are equal only to themselves, so a plain reference walk finds what List.IndexOf would,
    // without a virtual Equals per entry (a sphere in a melee holds a couple of hundred).
    private int IndexOf(Role role)
    {
        var roles = CollectionsMarshal.AsSpan(RoleList);
        for (int i = 0; i < roles.Length; i++)
            if (ReferenceEquals(roles[i], role)) return i;
        return -1;
    }

    private Role? Watched(Collider other)
    {
        int layer = other.Owner.Layer;
        if (layer != EnemyLayer && layer != CastleLayer) return null;
        var role = other is PhysicsCollider physics ? physics.GetComponentInParentKept<Role>() : other.GetComponentInParent<Role>();
        return role != null && role.Exists && !role.m_isDead ? role : null;
    }
}
