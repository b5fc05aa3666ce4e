using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace DiceSiege;

/// <summary>
/// The "-1" over a hit soldier, made readable in a crowd: hits on one side that land close
/// together within a moment add up on one number ("-4") instead of stacking a number each, the
/// numbers are small and in their side's colour, and their objects are reused rather than made
/// and destroyed for every blow.
/// </summary>
public static class HitNumbers
{
    /// <summary>A hit this close (on the ground) to a number of its side shown this recently adds to it.</summary>
    public const float MergeRadius = 1.4f;
    public const float MergeSeconds = 0.4f;
    public const float FontSize = 0.4f;

    private sealed class Entry
    {
        public required FlyFont Font;
        public required bool Player;
        public int Count;
        public float Shown;
    }

    // Numbers belong to one running world: a fresh one starts an empty pool.
    private static readonly Engine.PerRun<List<Entry>> s_pool = new(static () => new List<Entry>());
    private static List<Entry> Pool => s_pool.Value!;

    static HitNumbers()
    {
        GameState.OnReset(s_pool.Forget);
    }
    private static readonly string[] Texts = Enumerable.Range(0, 100).Select(i => "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Numbers made so far (alive), shown or resting.</summary>
    public static int Made => Pool.Count;

    /// <summary>
    /// Shows a hit on a soldier of the player's side (<paramref name="player"/>) or the enemy's at
    /// <paramref name="at"/>. A new number is kept under <paramref name="holder"/> (the soldiers'
    /// group of the level), so the level takes its numbers with it when it goes.
    /// </summary>
    public static FlyFont? Show(bool player, Vector3 at, Transform? holder = null)
    {
        var pool = Pool;
        float now = Time.Elapsed;
        Entry? free = null;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var e = pool[i];
            if (!SceneObject.Alive(e.Font.Owner)) { pool.RemoveAt(i); continue; }
            bool showing = e.Font.Owner.ActiveSelf && e.Font.m_isPlay;
            if (!showing)
            {
                if (e.Player == player) free ??= e;
                continue;
            }
            if (e.Player != player || now - e.Shown > MergeSeconds) continue;
            var p = e.Font.Transform.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz > MergeRadius * MergeRadius) continue;
            e.Count++;
            // The merged number stays where it is and starts its rise again, so it reads as one.
            e.Font.Restart(Text(e.Count));
            return e.Font;
        }

        if (free == null)
        {
            var font = FlyFont.MakeForSide(player);
            if (font == null) return null;
            font.Pooled = true;
            if (holder != null) font.Transform.SetParent(holder);
            var text = font.Transform.ChildCount > 0 ? font.Transform.GetChild(0).GetComponent<Engine.Rendering.TextMesh>() : null;
            if (text != null)
            {
                text.FontSize = FontSize;
                var rgb = player ? font.bule : font.red;
                text.OutlineColor = new Engine.Rendering.Color(rgb.X * 0.25f, rgb.Y * 0.25f, rgb.Z * 0.25f, 0.9f);
            }
            free = new Entry { Font = font, Player = player };
            pool.Add(free);
        }
        free.Count = 1;
        free.Shown = now;
        free.Font.ShowAt(at, Text(1));
        return free.Font;
    }

    private static string Text(int count) => count < Texts.Length ? Texts[count] : "-" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
