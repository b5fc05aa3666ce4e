using System.Globalization;
using Engine.Resources;

namespace DiceSiege.Tests.Data;

/// <summary>The authored tables: every field reads as its type, and the numbers keep the rules the battle relies on.</summary>
[Collection("game")]
public sealed class BuiltInTablesTests
{
    private static Dictionary<int, T> Table<T>(string name) where T : ConfigDataBase
    {
        using var g = new GameTestRuntime();
        return ConfigMng.Parse(AssetStore.Load("ConfigJson/" + name), typeof(T)).ToDictionary(p => p.Key, p => (T)p.Value);
    }

    private static string Constant(int id) => Table<ConstantConfig>("Constant")[id].Value!;

    private static List<(int id, int unlock)> Pairs(string text) =>
        text.Split('|').Select(e => e.Split('-')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToList();

    [Fact]
    public void Constants_parse_as_their_readers_expect()
    {
        var rows = Table<ConstantConfig>("Constant");
        Assert.Equal(Enumerable.Range(1, 9), rows.Keys.Order());
        int initial = int.Parse(Constant(1));
        int maxRoleLv = int.Parse(Constant(2));
        int cdMax = int.Parse(Constant(3));
        float step = float.Parse(Constant(4), CultureInfo.InvariantCulture);
        float baseCd = float.Parse(Constant(5), CultureInfo.InvariantCulture);
        Assert.True(initial > 0 && maxRoleLv > 0 && cdMax > 0 && step > 0);

        // The top level must still leave swordsmen spread over the spawn points (29 or fewer).
        Assert.True(initial + maxRoleLv <= 29);
        // The reduction is taken twice (at the build and at the start); the enemy fires 2.8 s into a
        // cycle, so every cycle must stay longer than that or the enemy launcher falls silent.
        Assert.True(cdMax <= maxRoleLv);
        Assert.True(baseCd - 2 * step * cdMax > 2.8f);

        foreach (var id in new[] { 6, 9 })
        {
            var pairs = Pairs(Constant(id));
            Assert.Equal(new[] { 1, 2, 3 }, pairs.Select(p => p.id));
            Assert.True(pairs[0].unlock < 1);
            Assert.True(pairs.Zip(pairs.Skip(1)).All(p => p.First.unlock < p.Second.unlock));
        }

        var swordsmanPrices = Constant(7).Split('|').Select(int.Parse).ToList();
        var cdPrices = Constant(8).Split('|').Select(int.Parse).ToList();
        Assert.True(swordsmanPrices.Count >= maxRoleLv);
        Assert.True(cdPrices.Count >= cdMax);
        foreach (var prices in new[] { swordsmanPrices, cdPrices })
            Assert.True(prices[0] > 0 && prices.Zip(prices.Skip(1)).All(p => p.First <= p.Second));
    }

    [Fact]
    public void The_top_upgrades_take_most_of_the_campaign()
    {
        int maxRoleLv = int.Parse(Constant(2));
        int cdMax = int.Parse(Constant(3));
        int allUpgrades = Constant(7).Split('|').Take(maxRoleLv).Sum(int.Parse) + Constant(8).Split('|').Take(cdMax).Sum(int.Parse);
        var stages = Table<StageConfig>("Stage").OrderBy(p => p.Key).Select(p => p.Value).ToList();

        // A player who wins every stage at the first try, without a reward video, can buy
        // everything only in the campaign's last quarter (if at all), not half way through.
        int gold = 0, toppedAt = 0;
        foreach (var s in stages)
        {
            gold += s.Gold;
            if (gold >= allUpgrades) { toppedAt = s.Id; break; }
        }
        Assert.True(toppedAt == 0 || toppedAt >= stages.Count * 3 / 4, $"everything is affordable by stage {toppedAt} of {stages.Count}");
        // ...and yet within reach: the loss gold and the reward videos (x2 to x5) make up the rest.
        Assert.True(allUpgrades <= 2 * stages.Sum(s => s.Gold), $"the upgrades cost {allUpgrades}, more than twice what the campaign pays");
    }

    [Fact]
    public void Soldier_rows_read_whole()
    {
        var rows = Table<SoldiersConfig>("Soldiers");
        Assert.Equal(new[] { 1, 2, 3, 100 }, rows.Keys.Order());
        foreach (var r in rows.Values)
        {
            Assert.False(string.IsNullOrEmpty(r.Prefab));
            Assert.False(string.IsNullOrEmpty(r.Icon));
            Assert.True(r.Life > 0);
            _ = (r.Name, r.AttCd, r.Speed, r.Attack, r.AttackDis, r.PerceptiongRange);
        }
        foreach (var id in new[] { 1, 2, 3 })
        {
            var r = rows[id];
            Assert.True(r.Attack > 0 && r.AttCd > 0 && r.Speed > 0);
            Assert.True(r.AttackDis > 0 && r.AttackDis <= r.PerceptiongRange);
        }
    }

    [Fact]
    public void Stages_rise_in_difficulty_over_three_layouts()
    {
        var rows = Table<StageConfig>("Stage");
        // A campaign long enough for the upgrades to last (past the last row every level is row 1 again).
        Assert.True(rows.Count >= 100);
        Assert.Equal(Enumerable.Range(1, rows.Count), rows.Keys.Order());
        int initialSwordsmen = int.Parse(Constant(1));

        double lastPower = 0;
        int lastGold = 0;
        foreach (var s in rows.OrderBy(p => p.Key).Select(p => p.Value))
        {
            _ = (s.Exp, s.Max);
            var army = s.SoldiersValue!;
            Assert.True(army.Length >= 3 && army.All(n => n >= 0));
            Assert.InRange(s.LevelNumber, 1, 3);
            Assert.True(s.Gold > s.FailGlod && s.FailGlod > 0 && s.Gold >= lastGold);
            Assert.True(s.MaxSecond > 10);
            int gates = s.DoubleOffices + s.BigOffices + s.KingoOffices + s.IceOffices + s.FlameOffices + s.WindOffices;
            Assert.InRange(gates, 1, 12);

            // Cavalry counts for more than a swordsman, an archer a little more.
            double power = army[0] + 1.3 * army[1] + 2.5 * army[2];
            Assert.True(power >= lastPower, $"stage {s.Id} is easier than the one before");
            lastPower = power;
            lastGold = s.Gold;
        }
        Assert.Equal(new[] { 1, 2, 3 }, rows.Values.Select(s => s.LevelNumber).Distinct().Order());
        // A new player's starting swordsmen outnumber the enemies of the first three stages; the last stages need upgrades.
        foreach (var id in new[] { 1, 2, 3 })
            Assert.True(rows[id].SoldiersValue!.Sum() < initialSwordsmen, $"stage {id} needs upgrades");
        Assert.True(lastPower > 2 * initialSwordsmen);
    }
}
