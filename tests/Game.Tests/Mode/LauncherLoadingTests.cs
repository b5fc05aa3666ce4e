using System.Numerics;

namespace DiceSiege.Tests.Mode;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>What each cycle end puts in the launchers: a die for the player up to two, a fresh one for the enemy.</summary>
[Collection("game")]
public sealed class LauncherLoadingTests
{
    private static IEnumerable<Dice> DiceIn(Engine.Scene.Component launcher, string name) =>
        launcher.Transform.Children.Select(c => c.Owner).Where(o => o.Name == name && Engine.Scene.SceneObject.Alive(o))
            .Select(o => o.GetComponent<Dice>()!);

    [Theory]
    [InlineData("0.3", 1f / 60f)]
    [InlineData("0.3", 0.02f)]
    [InlineData("1", 0.02f)]
    public void The_player_launcher_never_holds_more_than_two_dice_however_many_cycles_pass(string cycle, float dt)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = cycle });
        float cd = float.Parse(cycle, System.Globalization.CultureInfo.InvariantCulture);
        b.Start();
        Assert.Single(b.Player.m_dice); // the first battle frame loads at once

        double end = b.G.Rt.TimeD + 10 * cd;
        while (b.G.Rt.TimeD < end)
        {
            b.Frames(1, dt);
            Assert.InRange(b.Player.m_dice.Count, 1, 2);
        }
        Assert.Equal(2, b.Player.m_dice.Count);
        // No copies beyond the two held ones wait in the launcher (the inactive template aside).
        Assert.Equal(b.Player.m_dice.OrderBy(d => d.GetHashCode()), DiceIn(b.Player, "DiceB(Clone)").OrderBy(d => d.GetHashCode()));
        Assert.True(b.Player.m_dice[0].Owner.ActiveSelf);
        Assert.True(b.Player.isOkShoot);

        // One thrown: the next cycle fills the launcher up again, to two.
        b.Throw();
        Assert.Single(b.Player.m_dice);
        var next = b.Enemy.m_dice;
        b.RunUntil(() => !ReferenceEquals(b.Enemy.m_dice, next), cd + 0.5, dt);
        Assert.Equal(2, b.Player.m_dice.Count);
        Assert.Empty(b.G.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_die_thrown_while_another_waits_in_the_launcher_still_follows_its_curve(int held)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = "0.5" });
        b.Start();
        if (held == 2) b.RunUntil(() => b.Player.m_dice.Count == 2, 1);
        Assert.Equal(held, b.Player.m_dice.Count);

        var die = b.Player.m_dice[0];
        var waitingAt = b.Player.m_dice[^1].Transform.Position;
        b.Throw();
        Assert.True(die.flyIng);
        var curve = b.Player.vector3s!.ToArray();
        float top = 0;
        // The path lasts 0.8 s; its first part rises high above the field, clear of anything.
        double end = b.G.Rt.TimeD + 0.5;
        while (b.G.Rt.TimeD < end)
        {
            b.Frames(1);
            Assert.False(die._isPen, $"the throw was knocked off its curve at {die.Transform.Position}");
            float off = curve.Min(p => Vector3.Distance(p, die.Transform.Position));
            Assert.True(off < 0.6f, $"the die is {off:0.00} away from its curve");
            top = MathF.Max(top, die.Transform.Position.Y);
        }
        float peak = curve.Max(p => p.Y);
        Assert.True(top > peak - 0.5f, $"the die rose only to {top:0.0} of {peak:0.0}");
        if (held == 2)
        {
            Assert.Equal(waitingAt, b.Player.m_dice[0].Transform.Position);
            Assert.True(b.Player.m_dice[0].Owner.ActiveSelf);
        }

        // Once thrown it collides again: it lands on the field and becomes soldiers.
        var soldiers = die.SoldiersObj!.Transform;
        b.RunUntil(() => !Engine.Scene.Component.Alive(die), Dice.MaxFlySeconds);
        Assert.True(soldiers.ChildCount > 0, "the die made no soldiers");
        Assert.Empty(b.G.Errors);
    }

    [Theory]
    [InlineData("2.5", false)]
    [InlineData("2.8", false)]
    [InlineData("4", false)]   // the shortest cycle the shipped tables allow: the enemy's aim outlasts it
    [InlineData("3", true)]    // hold fire, set with the middle button before the start
    public void Enemy_dice_that_were_never_thrown_do_not_pile_up_in_the_launcher(string cycle, bool holdFire)
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = cycle });
        float cd = float.Parse(cycle, System.Globalization.CultureInfo.InvariantCulture);
        if (holdFire) b.ClickMiddle();
        Assert.Equal(holdFire, b.Enemy.m_isNoShoot);
        b.Start();
        var thrown = new HashSet<Dice>();
        double end = b.G.Rt.TimeD + 2 * cd + 0.5;
        while (b.G.Rt.TimeD < end)
        {
            b.Frames(1);
            var inLauncher = DiceIn(b.Enemy, "DiceR(Clone)").ToList();
            foreach (var d in inLauncher.Where(d => d.flyIng)) thrown.Add(d);
            var waiting = inLauncher.Where(d => !d.flyIng && !d._isPen).ToList();
            Assert.True(waiting.Count <= 1, $"{waiting.Count} enemy dice wait in the launcher");
            if (waiting.Count == 1) Assert.Same(b.Enemy.m_dice, waiting[0]);
        }
        // Dropping the stale die takes nothing from the enemy: it still throws once a cycle when it may.
        if (cd > 2.8f && !holdFire) Assert.True(thrown.Count >= 2, $"{thrown.Count} enemy throws");
        else Assert.Empty(thrown);
        Assert.Empty(b.G.Errors);
    }
}
