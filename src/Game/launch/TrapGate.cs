using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// What every trap gate does: remember the dice that entered its volume and light blue while a
/// player die is near, red while an enemy die is near (blue wins when both are). The kinds differ
/// only in their materials and how near "near" is; the die reads the effect from the gate's tag.
/// </summary>
public abstract class TrapGate : Behaviour, Dice.ITrapGate
{
    public const string PlayerDiceName = "DiceB(Clone)";
    public const string EnemyDiceName = "DiceR(Clone)";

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

    private MeshRenderer? _renderer;

    /// <summary>Material names of the neutral, blue and red looks (under "Bundles/Materials/").</summary>
    protected abstract string DefaultMaterialName { get; }
    protected abstract string BlueMaterialName { get; }
    protected abstract string RedMaterialName { get; }

    /// <summary>A die closer than this to the gate colours it.</summary>
    public virtual float NearDistance => 2.4f;

    protected override void Start()
    {
        m_defult = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(DefaultMaterialName));
        m_bule = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(BlueMaterialName));
        m_red = AssetsHelper.LoadMaterial<Material>(AssetPathUtil.GetMaterialPath(RedMaterialName));
        m_diceList ??= new List<Dice>();
        m_collider = GetComponent<CapsuleCollider>();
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
            var name = dice.Owner.Name;
            if (name == EnemyDiceName) m_isRed = true;
            else if (name == PlayerDiceName) m_isBlue = true;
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
