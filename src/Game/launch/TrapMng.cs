using System.Collections;
using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;

namespace DiceSiege;

/// <summary>
/// Schedules the trap gates of a battle: at creation it deals the stage's gate kinds out in a
/// random order onto whole battle seconds (the first 5 to 14 s in, each next 4 to 8 s later), and
/// while the battle runs it shows each gate at its second for 10 seconds.
/// </summary>
public class TrapMng : Behaviour
{
    public const float GateSeconds = 10f;
    public const float GateHeight = 1.69f;
    public const float GateWidthScale = 0.06f;

    public SceneObject? CurTrapObj;
    public StageConfig? configComponent;
    public float m_left = -8.43f;
    public float m_rigth = 3.52f;
    public float m_up = 15f;
    public float m_down = -4f;
    public SceneObject? BaGuaZhenObj;
    public List<Routine> coroutineList = new();
    public Dictionary<int, TrapType> trapDic = new();
    public List<TrapType> m_trapTypeList = new();
    public float m_trapTime;

    protected override void Start()
    {
        var row = configComponent;
        if (row != null)
        {
            Deal(TrapType.x2, row.DoubleOffices);
            Deal(TrapType.big, row.BigOffices);
            Deal(TrapType.kingo, row.KingoOffices);
            Deal(TrapType.ice, row.IceOffices);
            Deal(TrapType.wind, row.WindOffices);
            Deal(TrapType.flame, row.FlameOffices);
        }
        int n = m_trapTypeList.Count;
        int key = Rng.Range(5, 15);
        for (int i = 0; i < n; i++)
        {
            int index = Rng.Range(0, m_trapTypeList.Count);
            trapDic[key] = m_trapTypeList[index];
            m_trapTypeList.RemoveAt(index);
            key += Rng.Range(4, 9);
        }
        m_trapTime = 0;
    }

    private void Deal(TrapType kind, int count)
    {
        for (int i = 0; i < count; i++) m_trapTypeList.Add(kind);
    }

    protected override void Update()
    {
        if (Globals.Instance.CurGameType != Globals.GameType.GameIng) return;
        m_trapTime += Time.DeltaTime;
        int s = (int)m_trapTime;
        if (trapDic.Count > 0 && trapDic.TryGetValue(s, out var kind))
        {
            coroutineList.Add(StartCoroutine(CreateTrap(kind)));
            trapDic.Remove(s);
        }
    }

    /// <summary>Shows one gate of <paramref name="trap"/>'s kind at a random spot for 10 seconds.</summary>
    public IEnumerator CreateTrap(TrapType trap)
    {
        Log.Info("机关生成 " + trap);
        var gate = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(TemplateName(trap)), true);
        // The eight-trigram kind has no gate template; nothing to show.
        if (gate == null || CurTrapObj == null) yield break;
        gate.Transform.SetParent(CurTrapObj.Transform);
        float heightScale = CurTrapObj.FindChild("testTrap")?.Transform.LocalScale.Y ?? 1f;
        gate.Transform.LocalScale = new Vector3(GateWidthScale, heightScale, GateWidthScale);
        gate.Transform.LocalPosition = PickSpot(gate);
        var component = gate.GetComponent<TrapGate>();
        if (component != null) component.ClosesAt = Engine.Runtime.Current.TimeD + GateSeconds;
        yield return new WaitForSeconds(GateSeconds);
        SceneObject.Destroy(gate);
    }

    /// <summary>Room kept between two gates' rings, and between a ring and a castle.</summary>
    public const float GateGap = 0.4f;
    public const int SpotDraws = 40;

    /// <summary>
    /// A local position for <paramref name="gate"/> inside the gate range where its ring clears every
    /// other open gate and both castles: drawn at random as before, drawn again while it would
    /// overlap, and, should the field be too crowded for a lucky draw, the clear spot nearest the
    /// last draw on a fine grid of the range. Only a range with no clear spot at all keeps an overlap.
    /// </summary>
    public Vector3 PickSpot(SceneObject? gate = null)
    {
        var spot = new Vector3(Rng.Range(m_left, m_rigth), GateHeight, Rng.Range(m_down, m_up));
        for (int i = 1; i < SpotDraws && !IsClear(spot, gate); i++)
            spot = new Vector3(Rng.Range(m_left, m_rigth), GateHeight, Rng.Range(m_down, m_up));
        if (IsClear(spot, gate)) return spot;
        Vector3 best = spot;
        float bestDistance = float.MaxValue;
        const int steps = 24;
        for (int ix = 0; ix <= steps; ix++)
            for (int iz = 0; iz <= steps; iz++)
            {
                var p = new Vector3(m_left + (m_rigth - m_left) * ix / steps, GateHeight, m_down + (m_up - m_down) * iz / steps);
                float d = Vector3.DistanceSquared(p, spot);
                if (d < bestDistance && IsClear(p, gate)) { best = p; bestDistance = d; }
            }
        return best;
    }

    /// <summary>True when a gate ring at local <paramref name="spot"/> overlaps no other open gate and no castle.</summary>
    public bool IsClear(Vector3 spot, SceneObject? gate = null)
    {
        float ring = GatesModels.RingRadius + 0.12f;
        var world = CurTrapObj?.Transform.TransformPoint(spot) ?? spot;
        if (CurTrapObj != null)
        {
            var parent = CurTrapObj.Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var other = parent.GetChild(i).Owner;
                if (ReferenceEquals(other, gate) || !SceneObject.Alive(other) || other.GetComponent<TrapGate>() == null) continue;
                var at = other.Transform.Position;
                float dx = at.X - world.X, dz = at.Z - world.Z;
                float apart = 2 * ring + GateGap;
                if (dx * dx + dz * dz < apart * apart) return false;
            }
        }
        foreach (var castle in CastleFootprints())
            if (world.X > castle.MinX - ring - GateGap && world.X < castle.MaxX + ring + GateGap
                && world.Z > castle.MinZ - ring - GateGap && world.Z < castle.MaxZ + ring + GateGap) return false;
        return true;
    }

    /// <summary>The ground both castles stand on (their walls' collision boxes).</summary>
    public static IEnumerable<Engine.Navigation.NavRect> CastleFootprints()
    {
        foreach (var player in new[] { true, false })
        {
            var at = player ? FieldPlan.PlayerCastle : FieldPlan.EnemyCastle;
            float dir = player ? 1 : -1;
            var c = at + new Vector3(0, 0, dir * CastleModel.ColliderCenter.Z);
            var half = CastleModel.ColliderSize / 2;
            yield return new Engine.Navigation.NavRect(c.X - half.X, c.Z - half.Z, c.X + half.X, c.Z + half.Z);
        }
    }

    /// <summary>The gate template of a kind; the eight-trigram kind has none (the empty name).</summary>
    public static string TemplateName(TrapType trap) => trap switch
    {
        TrapType.x2 => "X2",
        TrapType.big => "big",
        TrapType.kingo => "kingo",
        TrapType.ice => "ice",
        TrapType.wind => "wind",
        TrapType.flame => "fire",
        _ => "",
    };

    /// <summary>Redraws <paramref name="value"/> from 10 to the stage's last second until it is not in <paramref name="dic"/>.</summary>
    public int ReRandValue(Dictionary<int, bool> dic, int value)
    {
        int max = configComponent?.MaxSecond ?? 0;
        // With every second of the range taken the draw could never end.
        bool anyFree = false;
        for (int s = 10; s < max && !anyFree; s++) anyFree = !dic.ContainsKey(s);
        if (!anyFree) return value;
        while (dic.ContainsKey(value)) value = Rng.Range(10, max);
        return value;
    }

    /// <summary>Shows the eight-trigram board and turns it endlessly about its vertical axis.</summary>
    public void CreatBaGuaZhen()
    {
        BaGuaZhenObj = CurTrapObj?.FindChild("baGuaZhen");
        if (BaGuaZhenObj == null) return;
        BaGuaZhenObj.SetActive(true);
        BaGuaZhenObj.Transform.DOLocalRotate(new Vector3(0, 360, 0), 10f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        foreach (var routine in coroutineList) StopCoroutine(routine);
    }
}
