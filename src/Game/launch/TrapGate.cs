using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// What every trap gate does: remember the dice that entered its volume and light blue while a
/// player die is near, red while an enemy die is near (blue wins when both are). The kinds differ
/// only in their materials and how near "near" is; the die reads the effect from the gate's tag.
/// </summary>
public abstract class TrapGate : Behaviour
{
    public bool m_isRed;
    public bool m_isBlue;
    public Material? m_defult;
    public Material? m_bule;
    public Material? m_red;
    public List<Dice> m_diceList = new();
    public CapsuleCollider? m_collider;
    public Bounds m_bounds;
    public bool m_haveDice;
    public int m_curShow;
    public int m_lastShow;

    /// <summary>Game time at which the spawner takes the gate away (never, for a gate it did not place).</summary>
    public double ClosesAt = double.PositiveInfinity;

    private MeshRenderer? _renderer;

    /// <summary>Material names of the neutral, blue and red looks (under "Bundles/Materials/").</summary>
    protected abstract string DefaultMaterialName { get; }
    protected abstract string BlueMaterialName { get; }
    protected abstract string RedMaterialName { get; }

    /// <summary>A die closer than this to the gate colours it.</summary>
    public virtual float NearDistance => 2.4f;

    /// <summary>How far below the floor the zone's straight wall reaches, for dice lying on slightly lower ground.</summary>
    public const float BelowFloor = 0.25f;

    protected override void Start()
    {
        m_defult = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(DefaultMaterialName));
        m_bule = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(BlueMaterialName));
        m_red = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(RedMaterialName));
        m_diceList ??= new List<Dice>();
        m_collider = GetComponent<CapsuleCollider>();
        ReachTheFloor();
    }

    /// <summary>
    /// The gate hangs above the field, but dice come to rest on the field below it: stretch the
    /// zone down so its straight wall, at the full ring radius, reaches from just under the floor
    /// of the area the gate was placed in (its parent; the world's ground without one) up to the
    /// zone's top. A die lying anywhere inside the ring is then inside the zone.
    /// </summary>
    public void ReachTheFloor()
    {
        var zone = m_collider;
        if (zone == null) return;
        var scale = Transform.LossyScale;
        float sy = MathF.Abs(scale.Y);
        if (sy < 1e-6f) return;
        float gateY = Transform.Position.Y;
        float floor = Transform.Parent?.Position.Y ?? 0f;
        float radius = zone.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float top = gateY + (zone.Center.Y + zone.Height / 2) * sy;
        float bottom = MathF.Min(floor - BelowFloor - radius, top - 2 * radius);
        zone.Height = (top - bottom) / sy;
        zone.Center = new System.Numerics.Vector3(zone.Center.X, ((top + bottom) / 2 - gateY) / sy, zone.Center.Z);
    }

    protected override void Update()
    {
        if (Globals.Instance.CurGameType != Globals.GameType.GameIng) return;
        CheckDic();
    }

    /// <summary>Works out the wanted look from the dice near the gate and applies it when it changed.</summary>
    public void CheckDic()
    {
        m_isRed = false;
        m_isBlue = false;
        var here = Transform.Position;
        float near = NearDistance;
        for (int i = 0; i < m_diceList.Count; i++)
        {
            var dice = m_diceList[i];
            if (!Alive(dice)) continue;
            if (System.Numerics.Vector3.Distance(dice.Transform.Position, here) >= near) continue;
            var side = DiceTemplates.SideOfDieInPlay(dice.Owner.Name);
            if (side == false) m_isRed = true;
            else if (side == true) m_isBlue = true;
        }
        m_curShow = m_isBlue ? 1 : m_isRed ? 2 : 0;
        if (m_curShow != m_lastShow)
        {
            SetMaterial();
            m_lastShow = m_curShow;
        }
    }

    /// <summary>A die left the gate's volume: drop its side's colour at once.</summary>
    public void EndOverDice(bool isBlue)
    {
        if (isBlue) m_isBlue = false;
        else m_isRed = false;
        SetMaterial();
    }

    /// <summary>Applies the look: blue over red over neutral.</summary>
    public void SetMaterial()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer == null) return;
        _renderer.SharedMaterial = m_isBlue ? m_bule : m_isRed ? m_red : m_defult;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var dice = other.Owner.GetComponentInParent<Dice>();
        if (dice == null) return;
        m_diceList ??= new List<Dice>();
        if (!m_diceList.Contains(dice)) m_diceList.Add(dice);
    }
}
