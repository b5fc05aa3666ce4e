/*
 * Checks how RoleInfo turns the constant table into prices, caps and cool-down reductions, and how
 * its levels climb. A test first creates a GameTestRuntime, then loads the shipped tables or a few
 * hand-written rows where it needs them, and only then calls OpenStart, which reads them.
 * RoleInfo.Instance is shared state, yet the expected results count on levels starting at zero in
 * each test.
 */
namespace DiceSiege.Tests.Battle;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// they change the shared RoleInfo.Instance and the loaded tables.
/// </summary>
[Collection("game")]
public class RoleInfoTests
{
    [Fact]
    public void OpenStart_builds_prices_and_cool_downs_from_the_shipped_constants()
    {
        using var g = new GameTestRuntime();
        BattleTables.LoadShipped();
        var info = RoleInfo.Instance;

        info.OpenStart();

        // Expected values are parsed from the loaded table, so retuning these rows does not break
        // the test. The archer and cavalry lists below are literals, because they do not come from
        // the table.
        var constants = ConfigMng.GetAllConfigsWithType<ConstantConfig>(ConfigTypeEnum.Constant)!;
        Assert.Equal(int.Parse(constants[1].Value!), info.InitSworsmanNumber);
        Assert.Equal(int.Parse(constants[2].Value!), info.MaxRoleLv);
        Assert.Equal(int.Parse(constants[3].Value!), info.m_cdMax);
        // A 0 goes ahead of the table's figures: "40|60" becomes 0, 40, 60.
        Assert.Equal(new[] { 0 }.Concat(constants[7].Value!.Split('|').Select(int.Parse)), info.SwordsmanRolePriceList);
        Assert.Equal(new[] { 0 }.Concat(constants[8].Value!.Split('|').Select(int.Parse)), info.CdPriceList);
        Assert.Equal(new[] { 0, 20, 30, 50, 80, 130, 210, 340, 550, 890, 1440 }, info.ArcherRolePriceList);
        Assert.Equal(new[] { 0, 30, 40, 70, 110, 180, 290, 470, 760, 1230, 1990 }, info.CavalryRolePriceList);
        // Only the swordsman's starting number comes from the tables.
        Assert.Equal(10, info.InitArcherNumber);
        Assert.Equal(1, info.InitCavalryNumber);

        float step = float.Parse(constants[4].Value!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(info.MaxRoleLv + 1, info.CdList.Count);
        // The sum is built by repeated addition because the comparison is exact, and index times
        // step could round differently. Entry 0 is 0, entry 1 is one step, and so on up to
        // MaxRoleLv.
        float running = 0;
        for (int i = 0; i < info.CdList.Count; i++)
        {
            Assert.Equal(running, info.CdList[i]);
            running += step;
        }
    }

    [Fact]
    public void OpenStart_twice_gives_the_same_lists_and_keeps_levels_and_sides()
    {
        using var g = new GameTestRuntime();
        BattleTables.LoadShipped();
        var info = RoleInfo.Instance;
        info.OpenStart();
        // ToArray takes copies; if the second OpenStart refilled the same lists, saved references
        // would only be compared with themselves.
        var first = (info.SwordsmanRolePriceList.ToArray(), info.CdPriceList.ToArray(), info.ArcherRolePriceList.ToArray(),
            info.CavalryRolePriceList.ToArray(), info.CdList.ToArray());
        // Stands in for progress made during play, which a second OpenStart must leave alone.
        info.SworsmanNumberLv = 4;
        info.CdLv = 2;
        info.TeamCountDic[true] = new List<Role>();

        info.OpenStart();

        Assert.Equal(first.Item1, info.SwordsmanRolePriceList);
        Assert.Equal(first.Item2, info.CdPriceList);
        Assert.Equal(first.Item3, info.ArcherRolePriceList);
        Assert.Equal(first.Item4, info.CavalryRolePriceList);
        Assert.Equal(first.Item5, info.CdList);
        Assert.Equal(4, info.SworsmanNumberLv);
        Assert.Equal(2, info.CdLv);
        Assert.True(info.TeamCountDic.ContainsKey(true));
    }

    [Fact]
    public void Fixed_price_lists_grow_as_the_sum_of_the_two_before()
    {
        using var g = new GameTestRuntime();
        BattleTables.LoadShipped();
        RoleInfo.Instance.OpenStart();
        // Starts at index 3 because the leading 0 is outside the rule: 20 + 30 gives 50, but 0 +
        // 20 is not 30.
        foreach (var list in new[] { RoleInfo.Instance.ArcherRolePriceList, RoleInfo.Instance.CavalryRolePriceList })
            for (int i = 3; i < list.Count; i++) Assert.Equal(list[i - 2] + list[i - 1], list[i]);
    }

    [Theory]
    [InlineData(SoldiersEnum.Sworsman)]
    [InlineData(SoldiersEnum.Archer)]
    [InlineData(SoldiersEnum.Cavalry)]
    [InlineData((SoldiersEnum)7)] // anything else counts as cavalry
    public void Count_levels_rise_by_one_and_stop_at_the_cap(SoldiersEnum kind)
    {
        using var g = new GameTestRuntime();
        var info = RoleInfo.Instance;
        // The cap is set directly, so this test needs neither tables nor OpenStart. With a cap of
        // 2, three raises return 1, 2, 2.
        info.MaxRoleLv = 2;
        // A delegate rather than a value, so the level is read after the raises.
        Func<int> level = kind switch
        {
            SoldiersEnum.Sworsman => () => info.SworsmanNumberLv,
            SoldiersEnum.Archer => () => info.ArcherNumberLv,
            _ => () => info.CavalryNumberLv,
        };

        Assert.Equal(1, info.UpRoleCountLve(kind));
        Assert.Equal(2, info.UpRoleCountLve(kind));
        Assert.Equal(2, info.UpRoleCountLve(kind));
        Assert.Equal(2, level());
        // The other kinds are untouched.
        Assert.Equal(2, info.SworsmanNumberLv + info.ArcherNumberLv + info.CavalryNumberLv);
    }

    [Fact]
    public void Cool_down_level_stops_at_its_cap_and_selects_the_reduction()
    {
        using var g = new GameTestRuntime();
        // Row 3 caps the cool-down level at 3, while row 2 gives the reduction table six entries,
        // so each level reached here has its own entry.
        BattleTables.Constants((1, "6"), (2, "5"), (3, "3"), (4, "0.1"), (7, "40|60"), (8, "60|95|135"));
        var info = RoleInfo.Instance;
        info.OpenStart();

        Assert.Equal(0f, info.GetRemoveCd());
        Assert.Equal(1, info.UpCDLv());
        Assert.Equal(2, info.UpCDLv());
        Assert.Equal(3, info.UpCDLv());
        Assert.Equal(3, info.UpCDLv());
        // Written as additions to match the table's running sum, as the floats must be exactly
        // equal.
        Assert.Equal(0.1f + 0.1f + 0.1f, info.GetRemoveCd());
    }

    [Fact]
    public void A_cool_down_level_past_the_table_keeps_the_last_reduction()
    {
        using var g = new GameTestRuntime();
        // The cool-down cap (4) is above the soldier cap (2), which sizes the table.
        BattleTables.Constants((1, "6"), (2, "2"), (3, "4"), (4, "0.5"), (7, "40|60"), (8, "60|95|135|150"));
        var info = RoleInfo.Instance;
        Assert.Equal(0f, info.GetRemoveCd()); // no table yet
        info.OpenStart();
        // A soldier cap of 2 gives the entries 0, 0.5 and 1, so level 4 lies past the end and gets
        // the last one.
        info.CdLv = 4;
        Assert.Equal(1f, info.GetRemoveCd());
    }

    [Theory]
    [InlineData(7, "40||60")]
    [InlineData(8, "60|x")]
    [InlineData(1, "six")]
    [InlineData(4, "")]
    public void A_malformed_constant_fails_OpenStart(int row, string value)
    {
        using var g = new GameTestRuntime();
        // Every row starts out valid and one is overwritten, so the FormatException can only come
        // from the value under test. In "40||60" it is the empty piece between the bars that fails
        // to parse.
        var rows = new Dictionary<int, string> { [1] = "6", [2] = "5", [3] = "3", [4] = "0.1", [7] = "40|60", [8] = "60|95" };
        rows[row] = value;
        BattleTables.Constants(rows.Select(kv => (kv.Key, kv.Value)).ToArray());
        Assert.Throws<FormatException>(() => RoleInfo.Instance.OpenStart());
    }

    [Fact]
    public void A_missing_constant_fails_OpenStart()
    {
        using var g = new GameTestRuntime();
        // Row 7, the swordsman prices, is left out. An absent row raises a different exception
        // from an unreadable one.
        BattleTables.Constants((1, "6"), (2, "5"), (3, "3"), (4, "0.1"), (8, "60|95"));
        Assert.Throws<InvalidOperationException>(() => RoleInfo.Instance.OpenStart());
    }
}
