using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The archers' arrows, kept per side and put away when they land instead of made and destroyed
/// for every shot: a crowd of archers shoots a hundred arrows a second.
/// </summary>
public static class ArrowPool
{
    // Arrows belong to one running world: a fresh one starts with none.
    private static readonly Engine.PerRun<List<Arrow>[]> s_kept = new(static () => new List<Arrow>[] { new(), new() });

    static ArrowPool()
    {
        GameState.OnReset(s_kept.Forget);
    }

    private static List<Arrow> Kept(bool player) => s_kept.Value![player ? 1 : 0];

    /// <summary>Arrows of a side made so far and still in the scene, flying or put away.</summary>
    public static int Made(bool player)
    {
        int n = 0;
        foreach (var a in Kept(player)) if (a.Exists) n++;
        return n;
    }

    /// <summary>
    /// An arrow of the side, active and ready to be aimed: one put away, or a new one kept under
    /// <paramref name="holder"/> (the soldiers' group of the level), so the level takes its arrows with it when it goes.
    /// </summary>
    public static Arrow? Take(bool player, Transform? holder = null)
    {
        var kept = Kept(player);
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
}
