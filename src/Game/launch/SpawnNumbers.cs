using System.Globalization;
using System.Numerics;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The "+N." over a die that has just made its soldiers. Its counters are kept under the level's
/// soldiers group and shown again for the next die of their side instead of being made and
/// destroyed for every die; the level takes them with it when it goes.
/// </summary>
public static class SpawnNumbers
{
    private sealed class Entry
    {
        public required FlyFont Font;
        public required bool Player;
    }

    private static readonly Engine.PerRun<List<Entry>> s_pool = new(static () => new List<Entry>());
    private static List<Entry> Pool => s_pool.Value!;

    static SpawnNumbers()
    {
        GameState.OnReset(s_pool.Forget);
    }

    // "+0." to "+24.": a die makes at most twelve soldiers (six, doubled).
    private static readonly string[] Texts = Enumerable.Range(0, 25).Select(Format).ToArray();

    private static string Format(int count) => "+" + count.ToString(CultureInfo.InvariantCulture) + ".";

    /// <summary>Counters made so far (alive), shown or resting.</summary>
    public static int Made => Pool.Count;

    /// <summary>
    /// Shows <paramref name="count"/> at <paramref name="at"/> in the colour of the player's side
    /// (<paramref name="player"/>) or the enemy's. Without <paramref name="holder"/> (no level to keep
    /// it under) the counter is made for this once and goes when its showing ends.
    /// </summary>
    public static FlyFont? Show(bool player, int count, Vector3 at, Transform? holder)
    {
        var text = count >= 0 && count < Texts.Length ? Texts[count] : Format(count);
        FlyFont? font = null;
        if (holder != null)
        {
            var pool = Pool;
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                var e = pool[i];
                if (!SceneObject.Alive(e.Font.Owner)) { pool.RemoveAt(i); continue; }
                if (e.Player != player || e.Font.Owner.ActiveSelf && e.Font.m_isPlay) continue;
                font = e.Font;
                break;
            }
        }
        if (font == null)
        {
            font = FlyFont.MakeForSide(player);
            if (font == null) return null;
            if (holder != null)
            {
                font.Pooled = true;
                font.Transform.SetParent(holder);
                Pool.Add(new Entry { Font = font, Player = player });
            }
        }
        font.ShowAt(at, text);
        return font;
    }
}
