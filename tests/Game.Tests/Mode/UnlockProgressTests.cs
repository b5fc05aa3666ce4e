namespace DiceSiege.Tests.Mode;

/// <summary>The unlock progress the battle start reports to the HUD's reward view.</summary>
[Collection("game")]
public sealed class UnlockProgressTests
{
    [Theory]
    [InlineData("1-0|2-3|3-8", 1, 0.33f, 2, true)]
    [InlineData("1-0|2-3|3-8", 3, 1.0f, 2, true)]   // full at the unlock level, available one level later
    [InlineData("1-0|2-3|3-8", 4, 0.2f, 3, true)]
    [InlineData("1-0|2-3|3-8", 5, 0.4f, 3, true)]
    [InlineData("1-0|2-3|3-8", 8, 1.0f, 3, true)]
    [InlineData("1-0|2-3|3-8", 9, 0.0f, 0, false)]
    [InlineData("1-0|2-3|3-8", 40, 0.0f, 0, false)]
    [InlineData("1-0|2-4|3-10", 7, 0.5f, 3, true)]
    [InlineData("1-2|2-5", 4, 0.66f, 2, true)]      // truncated to the hundredth, not rounded
    public void The_progress_is_the_way_from_the_last_unlock_to_the_next_in_hundredths(string unlocks, int level, float progress, int next, bool hasNext)
    {
        using var b = new BattleBoot(new GameData { level = level }, new Dictionary<int, string> { [6] = unlocks });
        Assert.Empty(b.Sent(MsgTypeEnum.SetLingJiangRoleInfoEvent)); // nothing before the start
        b.Start();

        var args = Assert.Single(b.Sent(MsgTypeEnum.SetLingJiangRoleInfoEvent));
        Assert.Equal(3, args.Length);
        Assert.Equal(progress, Assert.IsType<float>(args[0]), 5);
        Assert.Equal(next, Assert.IsType<int>(args[1]));
        Assert.Equal(hasNext, Assert.IsType<bool>(args[2]));
        // The queue goes out first, then the progress.
        var order = b.Heard.Select(h => h.type).Where(t => t is MsgTypeEnum.SetMyRoleIconList or MsgTypeEnum.SetLingJiangRoleInfoEvent);
        Assert.Equal(new[] { MsgTypeEnum.SetMyRoleIconList, MsgTypeEnum.SetLingJiangRoleInfoEvent }, order);
        Assert.Empty(b.G.Errors);
    }
}
