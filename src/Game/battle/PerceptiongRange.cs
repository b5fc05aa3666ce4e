using System.Runtime.CompilerServices;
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
    private static readonly Engine.PerRun<Stack<(List<Role> roles, ushort[] keys)>> s_spare = new(static () => new Stack<(List<Role>, ushort[])>());
    private const int MaxSpare = 4096;
    private const int MinRoom = 32;
    private const int MaxRoom = 1024;

    // The list this sphere took in Init, the only one it gives back.
    private List<Role>? m_taken;

    // Beside the record, in its order, a short number for each role it lists (from the runtime's
    // identity hash): a sphere in a melee looks a role up in a couple of hundred entries at every
    // enter and exit, and a row of small numbers is searched a vector at a time. The numbers follow
    // the list they were taken from as it was at m_keyedVersion; a list changed by anyone else is
    // read again. They have the list's room: a quarter of its bytes, taken when it takes its own.
    private ushort[] m_keys = [];
    private List<Role>? m_keyed;
    private int m_keyedVersion;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(List<Role> list);

    public void Init(int layer, int castelayer, float radius)
    {
        var spare = s_spare.Value!;
        (RoleList, m_keys) = spare.Count > 0 ? spare.Pop() : (new List<Role>(), []);
        m_taken = RoleList;
        m_keyed = null;
        EnemyLayer = layer;
        CastleLayer = castelayer;
        // Room for every enemy on the field now and the castle, so the record does not grow step
        // by step as the lines meet (a kept record has its room already).
        int room = System.Math.Clamp(Watchable(), MinRoom, MaxRoom);
        if (RoleList.Capacity < room) RoleList.Capacity = room;
        if (m_keys.Length < RoleList.Capacity) m_keys = new ushort[RoleList.Capacity];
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

    protected override void OnCloned(Component source)
    {
        m_taken = null;
        // The source's numbers stay the source's.
        m_keys = [];
        m_keyed = null;
    }

    protected override void OnDestroy()
    {
        if (m_taken == null || !ReferenceEquals(RoleList, m_taken)) return;
        var spare = s_spare.Value!;
        // Handed back empty; what is left here for a late reader is a fresh empty record.
        RoleList = new List<Role>(0);
        m_taken.Clear();
        if (spare.Count < MaxSpare) spare.Push((m_taken, m_keys));
        m_taken = null;
        m_keys = [];
        m_keyed = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var role = Watched(other);
        if (role == null || IndexOf(role, out ushort key) >= 0) return;
        var list = RoleList;
        // Full: make room at once for every enemy now on the field (the most the sphere can see),
        // instead of doubling several times while a melee fills it.
        if (list.Count == list.Capacity)
        {
            int room = System.Math.Min(Watchable(), MaxRoom);
            if (room > list.Count) list.Capacity = room;
        }
        if (m_keys.Length == list.Count) System.Array.Resize(ref m_keys, System.Math.Max(list.Capacity, list.Count * 2));
        m_keys[list.Count] = key;
        list.Add(role);
        m_keyedVersion = VersionOf(list);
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
        int at = IndexOf(role, out _);
        if (at < 0) return;
        var list = RoleList;
        // The same shift for the numbers as the list makes, so its order stays as it was.
        System.Array.Copy(m_keys, at + 1, m_keys, at, list.Count - at - 1);
        list.RemoveAt(at);
        m_keyedVersion = VersionOf(list);
    }

    /// <summary>
    /// Where <paramref name="role"/> is first listed, or -1: what List.IndexOf finds, for roles are
    /// equal only to themselves. Candidates come from the numbers; a number two roles share is told
    /// apart by the entry itself. Afterwards the numbers follow the list as it is.
    /// </summary>
    private int IndexOf(Role role, out ushort key)
    {
        var list = RoleList;
        if (!ReferenceEquals(list, m_keyed) || VersionOf(list) != m_keyedVersion) Rekey(list);
        key = Key(role);
        var roles = CollectionsMarshal.AsSpan(list);
        var keys = m_keys.AsSpan(0, roles.Length);
        for (int from = 0; ;)
        {
            int at = keys[from..].IndexOf(key);
            if (at < 0) return -1;
            at += from;
            if (ReferenceEquals(roles[at], role)) return at;
            from = at + 1;
        }
    }

    private static ushort Key(Role? role)
    {
        int hash = role == null ? 0 : RuntimeHelpers.GetHashCode(role);
        return (ushort)(hash ^ (hash >> 16));
    }

    private void Rekey(List<Role> list)
    {
        if (m_keys.Length < list.Count) m_keys = new ushort[System.Math.Max(list.Capacity, MinRoom)];
        var roles = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < roles.Length; i++) m_keys[i] = Key(roles[i]);
        m_keyed = list;
        m_keyedVersion = VersionOf(list);
    }

    private Role? Watched(Collider other)
    {
        int layer = other.Owner.Layer;
        if (layer != EnemyLayer && layer != CastleLayer) return null;
        var role = other is PhysicsCollider physics ? physics.GetComponentInParentKept<Role>() : other.GetComponentInParent<Role>();
        return role != null && role.Exists && !role.m_isDead ? role : null;
    }
}
