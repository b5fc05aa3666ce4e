using Engine.Scene;

namespace DiceSiege.Tests.Mode;

using Dice = DiceSiege.Dice;

/// <summary>
/// A die thrown in the very frame it was loaded, before its first frame has run: it must fly,
/// land and make soldiers like any other, not be put back into the launcher's rest pose.
/// </summary>
[Collection("game")]
public sealed class FreshDieThrowTests
{
    public enum Case
    {
        /// <summary>At cool-down level 7 the cycle is 4.3 s: 2.8 s to the enemy's aim plus its 1.5 s glide,
        /// so the aim ends in the frame that loads the next die, and that die is the one thrown.</summary>
        EnemyAtCoolDownLevel7,
        /// <summary>The player's launcher was empty; the die loaded into it is released in its loading frame.</summary>
        PlayerIntoEmptyLauncher,
    }

    [Theory]
    [InlineData(Case.EnemyAtCoolDownLevel7)]
    [InlineData(Case.PlayerIntoEmptyLauncher)]
    public void A_die_thrown_in_its_loading_frame_flies_lands_and_makes_soldiers(Case which)
    {
        bool enemy = which == Case.EnemyAtCoolDownLevel7;
        // A cool-down step of 0.05 s, so that level 7 gives the 4.3 s cycle whatever the shipped table says.
        using var b = new BattleBoot(new GameData { CdLv = enemy ? 7 : 0 }, new Dictionary<int, string> { [4] = "0.05" });
        if (enemy)
        {
            // A rebuilt level, as every level after the first: the build and the start both take off the reduction.
            MsgMng.Dispatch(MsgTypeEnum.AddGame_level_n);
            b.Frames(2);
        }
        b.Start();
        if (enemy) Assert.Equal(4.3, b.Mode.m_cdTime, 1e-4);

        var side = RoleInfo.Instance.TeamCountDic[!enemy];
        var watched = new List<Throw>();
        if (!enemy)
        {
            b.Throw();
            Assert.Empty(b.Player.m_dice);
            b.RunUntil(() => b.Player.m_dice.Count == 1, b.Mode.m_cdTime + 1);
            var fresh = b.Player.m_dice[0];
            // A release read in the loading frame. The pointer is sampled once a frame, so the drag that
            // ends here is put in place by the launcher's own steps; then the launcher fires.
            var launcher = b.Player;
            launcher.EndObj!.SetActive(true);
            launcher.EndObj.Transform.Position = BattleBoot.OpenGround with { Y = MyBattery.MarkerHeight };
            launcher.SetStartLineMind();
            launcher.NewDrawCurve();
            launcher.HandIng = true;
            launcher.Fire();
            Assert.Empty(launcher.m_dice);
            watched.Add(new Throw(fresh, true));
        }

        double end = b.G.Rt.TimeD + (enemy ? 3 * b.Mode.m_cdTime : Dice.MaxFlySeconds + 0.5);
        while (b.G.Rt.TimeD < end)
        {
            var loadedBefore = b.Enemy.m_dice;
            int count = side.Count;
            int lost = b.G.Lines.Count(l => l == OffField);
            b.Frames(1);
            var loaded = b.Enemy.m_dice;
            if (enemy && Component.Alive(loaded) && loaded!.flyIng && watched.All(t => t.Die != loaded))
                watched.Add(new Throw(loaded, !ReferenceEquals(loadedBefore, loaded)));
            foreach (var t in watched)
            {
                if (t.Done) continue;
                if (t.Die.Exists) continue;
                t.Done = true;
                t.Made = side.Count > count;
                t.Lost = b.G.Lines.Count(l => l == OffField) > lost;
            }
        }

        if (enemy)
        {
            Assert.True(watched.Count >= 2, $"the enemy threw {watched.Count} dice in three cycles");
            // Without the coincidence this case tests nothing.
            Assert.All(watched, t => Assert.True(t.InLoadingFrame, "an enemy die was thrown after its loading frame"));
        }
        foreach (var t in watched.Where(t => t.Done))
        {
            Assert.True(t.Die._isPen, "a thrown die never touched anything");
            Assert.True(t.Die.flyTime <= Dice.MaxFlySeconds, "a thrown die ran into its time-out instead of coming to rest");
            if (!t.Lost) Assert.True(t.Made, "a thrown die that stayed on the field made no soldiers");
        }
        Assert.Contains(watched, t => t.Made);
    }

    private const string OffField = "塞子掉下去了...";

    private sealed class Throw(Dice die, bool inLoadingFrame)
    {
        public Dice Die { get; } = die;
        public bool InLoadingFrame { get; } = inLoadingFrame;
        public bool Done, Made, Lost;
    }
}
