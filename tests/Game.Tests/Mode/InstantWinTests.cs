/*
 * Boots a battle, brings it to one of three states, clicks the middle button and reads the outcome
 * from the shared Globals state and from the messages the boot recorded. The first test covers the
 * click's conditions: a running battle and the dev flag together give a win, and lacking either
 * leaves the state as it was. The second checks that the loading cycle stays frozen after such a
 * win.
 */
namespace DiceSiege.Tests.Mode;

/// <summary>The middle button wins the level at once, only while the battle runs and only in a game started with "--dev".</summary>
[Collection("game")]
public sealed class InstantWinTests
{
    public enum Before { Ready, Running, Lost }

    [Theory]
    [InlineData(Before.Running, true, Globals.GameType.GameWin, 1)]
    [InlineData(Before.Running, false, Globals.GameType.GameIng, 0)]
    [InlineData(Before.Ready, true, Globals.GameType.GameReday, 0)]
    [InlineData(Before.Lost, true, Globals.GameType.GameFail, 0)]
    public void The_middle_button_wins_a_running_battle_and_does_nothing_otherwise(Before before, bool dev, Globals.GameType after, int overs)
    {
        using var b = new BattleBoot();
        if (before != Before.Ready)
        {
            b.Start();
            b.RunFor(0.5);
        }
        // The state is written directly, with no castle falling, so any GameOverEvent counted
        // below could only come from the click.
        if (before == Before.Lost) Globals.Instance.CurGameType = Globals.GameType.GameFail;

        b.ClickMiddle(dev);

        Assert.Equal(after, Globals.Instance.CurGameType);
        var sent = b.Sent(MsgTypeEnum.GameOverEvent).ToList();
        Assert.Equal(overs, sent.Count);
        Assert.All(sent, args => Assert.Empty(args));
        if (overs > 0) Assert.True(b.Hud.WatileView.ActiveSelf); // the HUD takes it as a level end
    }

    [Fact]
    public void After_the_win_the_cycle_stands_still()
    {
        using var b = new BattleBoot(null, new Dictionary<int, string> { [5] = "1" });
        b.Start();
        b.RunFor(0.3);
        b.ClickMiddle();
        var dice = b.Player.m_dice.Count;
        var enemyDie = b.Enemy.m_dice;
        float angle = b.Mode.m_myCdShader!.GetFloat("_Angle");
        float run = b.Mode.m_cdRun;

        // Three seconds would be three whole cycles at the 1 s length set above, so a cycle still
        // running would change the dice, the angle or the timer.
        b.RunFor(3);
        Assert.Equal(dice, b.Player.m_dice.Count);
        Assert.Same(enemyDie, b.Enemy.m_dice);
        Assert.Equal(angle, b.Mode.m_myCdShader.GetFloat("_Angle"));
        Assert.Equal(run, b.Mode.m_cdRun);
        Assert.Single(b.Sent(MsgTypeEnum.GameOverEvent));
    }
}
