namespace DiceSiege.Tests.Mode;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>Which kind each die makes: the player's queue alternates through the fired dice, the enemy's rotates once a shot.</summary>
[Collection("game")]
public sealed class TroopQueueTests
{
    private const string PlayerUnlocks = "1-0|2-3|3-8";

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(3, new[] { 0 })]     // unlocked only once the level is above the entry's level
    [InlineData(4, new[] { 0, 1 })]
    [InlineData(8, new[] { 0, 1 })]
    [InlineData(9, new[] { 0, 1, 2 })]
    public void The_queue_holds_one_kind_per_unlocked_entry(int level, int[] kinds)
    {
        using var b = new BattleBoot(new GameData { level = level }, new Dictionary<int, string> { [6] = PlayerUnlocks });
        b.Start();
        Assert.Equal(kinds, b.Mode.m_myRoleList.Order());
        Assert.Equal(b.Mode.m_myRoleList, Assert.Single(b.Sent(MsgTypeEnum.SetMyRoleIconList))[0]);
        // The first battle frame loaded a die of the head's kind.
        Assert.Equal((SoldiersEnum)b.Mode.m_myRoleList[0], Assert.Single(b.Player.m_dice).CurSoldiersType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Two_unlocked_kinds_alternate_die_after_die_for_the_whole_level(int seed)
    {
        // A short cool-down so that a die is ready every half second.
        using var b = new BattleBoot(new GameData { level = 5 }, new Dictionary<int, string> { [5] = "0.5", [6] = PlayerUnlocks }, seed);
        b.Start();
        var first = b.Mode.m_myRoleList.ToList();
        Assert.True(first.SequenceEqual(new[] { 0, 1 }) || first.SequenceEqual(new[] { 1, 0 }), $"queue [{string.Join(",", first)}]");

        const int shots = 8;
        var fired = new List<SoldiersEnum>();
        for (int i = 0; i < shots; i++)
        {
            b.RunUntil(() => b.Player.isOkShoot && b.Player.m_dice.Count > 0, 1.5);
            var die = b.Player.m_dice[0];
            b.Throw();
            Assert.True(die.flyIng, $"throw {i} did not leave");
            fired.Add(die.CurSoldiersType);
            var expectedQueue = i % 2 == 0 ? new[] { first[1], first[0] } : first.ToArray();
            Assert.Equal(expectedQueue, b.Mode.m_myRoleList);
        }

        Assert.Equal(Enumerable.Range(0, shots).Select(i => (SoldiersEnum)first[i % 2]), fired);
        Assert.Equal(shots, b.Count(MsgTypeEnum.ShootSetRoleEvent));
        // The HUD is told the queue once at the start and once after every shot, each time as it then was.
        var icons = b.Sent(MsgTypeEnum.SetMyRoleIconList).Select(a => (List<int>)a[0]!).ToList();
        Assert.Equal(shots + 1, icons.Count);
        for (int i = 0; i < icons.Count; i++) Assert.Equal(i % 2 == 0 ? first : new List<int> { first[1], first[0] }, icons[i]);
        Assert.Empty(b.G.Errors);
    }

    [Fact]
    public void Both_orders_of_two_kinds_occur()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 8 && seen.Count < 2; seed++)
        {
            using var b = new BattleBoot(new GameData { level = 5 }, new Dictionary<int, string> { [6] = PlayerUnlocks }, seed);
            b.Start();
            seen.Add(string.Join(",", b.Mode.m_myRoleList));
        }
        Assert.Equal(new[] { "0,1", "1,0" }, seen.Order());
    }

    /// <summary>Each cycle start (the enemy launcher gets a fresh die): the enemy's queue and the new die's kind.</summary>
    private static List<(List<int> queue, SoldiersEnum die)> EnemyCycles(BattleBoot b, int cycles)
    {
        var seen = new List<(List<int>, SoldiersEnum)>();
        var die = b.Enemy.m_dice;
        while (seen.Count < cycles)
        {
            b.RunUntil(() => !ReferenceEquals(b.Enemy.m_dice, die), 6);
            die = b.Enemy.m_dice!;
            seen.Add((b.Mode.m_npcRoleList.ToList(), die.CurSoldiersType));
        }
        return seen;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Three_enemy_kinds_start_with_swordsmen_and_the_head_moves_to_the_tail_after_each_enemy_shot(int seed)
    {
        // Cycles just long enough for the enemy to fire in each.
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = "2.9", [9] = "1-0|2-0|3-0" }, seed);
        b.Start();
        var q = b.Mode.m_npcRoleList.ToList();
        Assert.Equal(0, q[0]);
        Assert.Equal(new[] { 0, 1, 2 }, q.Order());
        // The die of the first frame keeps its template's kind.
        Assert.Equal(SoldiersEnum.Sworsman, b.Enemy.m_dice!.CurSoldiersType);

        foreach (var (queue, die) in EnemyCycles(b, 2))
        {
            q = q.Skip(1).Append(q[0]).ToList();
            Assert.Equal(q, queue);
            Assert.Equal((SoldiersEnum)q[0], die);
        }
        Assert.Empty(b.G.Errors);
    }

    [Theory]
    [InlineData("2.5")]
    [InlineData("2.8")]
    public void Without_an_enemy_shot_the_enemy_queue_stays_and_new_dice_keep_the_template_kind(string cycle)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = cycle, [9] = "1-0|2-0|3-0" }, seed: 3);
        b.Start();
        var q = b.Mode.m_npcRoleList.ToList();
        foreach (var (queue, die) in EnemyCycles(b, 2))
        {
            Assert.Equal(q, queue);
            Assert.Equal(SoldiersEnum.Sworsman, die);
        }
    }

    [Fact]
    public void The_loaded_dice_carry_their_side_in_their_names()
    {
        using var b = new BattleBoot();
        b.Start();
        Assert.Equal("DiceB(Clone)", b.Player.m_dice[0].Owner.Name);
        Assert.Equal("DiceR(Clone)", b.Enemy.m_dice!.Owner.Name);
        Assert.True(b.Player.m_dice[0].Owner.ActiveSelf && b.Enemy.m_dice.Owner.ActiveSelf);
        BattleBoot.SameRotation(b.Mode.MyDicRotation, b.Player.m_dice[0].Transform.Rotation);
        BattleBoot.SameRotation(b.Mode.NpcDicRotation, b.Enemy.m_dice.Transform.Rotation);
    }
}
