using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The archers' arrows, kept per side and put away when they land instead of made and destroyed
/// for every shot: a crowd of archers shoots a hundred arrows a second.
/// </summary>
public static class ArrowPool
{
    private static readonly List<Arrow>[] Kept = { new(), new() };
    private static Engine.Runtime? _world;

    static ArrowPool()
    {
        GameState.OnReset(Forget);
    }

    /// <summary>Arrows of a side made so far and still in the scene, flying or put away.</summary>
    public static int Made(bool player)
    {
        Own();
        int n = 0;
        foreach (var a in Kept[player ? 1 : 0]) if (a.Exists) n++;
        return n;
    }

    /// <summary>
    /// An arrow of the side, active and ready to be aimed: one put away, or a new one kept under
    /// <paramref name="holder"/> (the soldiers' group of the level), so the level takes its arrows with it when it goes.
    /// </summary>
    public static Arrow? Take(bool player, Transform? holder = null)
    {
        Own();
        var kept = Kept[player ? 1 : 0];
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var a = kept[i];
            // The level's scene went and took its arrows with it.
            if (!a.Exists) { kept.RemoveAt(i); continue; }
            if (a.Owner.ActiveSelf) continue;
            a.Owner.SetActive(true);
            return a;
        }
        var made = AssetsHelper.LoadPrefab(AssetPathUtil.GetArrowPrefab(player ? "Arrow" : "Arrow_enemy"), true);
        if (made == null) return null;
        var arrow = made.GetComponent<Arrow>();
        if (arrow == null)
        {
            SceneObject.Destroy(made);
            return null;
        }
        arrow.Pooled = true;
        if (holder != null) made.Transform.SetParent(holder);
        kept.Add(arrow);
        return arrow;
    }

    // Arrows belong to one running world; a fresh one starts with none.
    private static void Own()
    {
        if (ReferenceEquals(_world, Engine.Runtime.Current)) return;
        Forget();
        _world = Engine.Runtime.Current;
    }

    private static void Forget()
    {
        foreach (var k in Kept) k.Clear();
        _world = null;
    }
}
