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
}
