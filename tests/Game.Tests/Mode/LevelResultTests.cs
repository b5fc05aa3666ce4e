using Engine.Scene;
using Engine.Storage;

namespace DiceSiege.Tests.Mode;

/// <summary>
/// How a level ends in the real game, from the first scene on: the first castle to fall decides
/// the result, and a won level's reward is kept on disk from the moment its page opens, whichever
/// way the player leaves it or closes the game. Level 1 uses stage row 1 of the shipped table, its
/// reward and its consolation.
/// </summary>
[Collection("game")]
public sealed class LevelResultTests
{
    // Read while a battle runs, from the tables the game loaded.
    private static int WinGold => ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 1)!.Gold;
    private static int LossGold => ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 1)!.FailGlod;

    private static BattleBoot Battle()
    {
        var b = new BattleBoot();
        RunTracker.Reset();
        new SceneObject("Run").AddComponent<RunTracker>();
        b.Start();
        b.RunFor(0.5);
        return b;
    }

    private static void Fall(CastleRole castle) => castle.SetLive(castle.Life);

    /// <summary>What a restarted game would load: the record as it stands on disk now.</summary>
    private static GameData OnDisk(BattleBoot b) =>
        GameData.FromJson(PreferenceStore.Open(b.G.DataDir).GetString(PreferenceKeys.SaveData, new GameData().ToJson()));

    /// <summary>Shown full-screen ads are closed the moment they may be, as the player (or the bot) does.</summary>
    private static void CloseAdWhenAllowed(BattleBoot b, double maxSeconds = 20)
    {
        b.RunUntil(() => MediationSdk.ActiveOverlay is { IsOpen: true, Finished: true }, maxSeconds);
        MediationSdk.ActiveOverlay!.Close();
        b.Frames(1);
    }

    private static void OpenPage(BattleBoot b)
    {
        CloseAdWhenAllowed(b);
        b.RunUntil(() => b.Hud.m_result.ActiveSelf, 1);
    }

    [Theory]
    [InlineData(true, 0)]   // both in one frame, the enemy's first
    [InlineData(false, 0)]  // both in one frame, the player's first
    [InlineData(true, 1)]   // the next frame
    [InlineData(false, 1)]
    [InlineData(true, 90)]  // an arrow landing while the interstitial is up
    [InlineData(false, 90)]
    public void The_first_castle_to_fall_decides_and_a_later_fall_changes_nothing(bool enemyFirst, int framesBetween)
    {
        using var b = Battle();
        var first = enemyFirst ? b.Mode.npcCastieObj! : b.Mode.heroCastieObj!;
        var second = enemyFirst ? b.Mode.heroCastieObj! : b.Mode.npcCastieObj!;
        var result = enemyFirst ? Globals.GameType.GameWin : Globals.GameType.GameFail;

        Fall(first);
        b.Frames(framesBetween);
        Fall(second);

        Assert.Equal(result, Globals.Instance.CurGameType);
        Assert.Single(b.Sent(MsgTypeEnum.GameOverEvent));
        Assert.True(second.Owner.ActiveSelf, "the castle that fell second still stands");
        OpenPage(b);
        b.Frames(5);

        Assert.Equal(result, Globals.Instance.CurGameType);
        Assert.Equal(enemyFirst, b.Hud.w_winView.ActiveSelf);
        Assert.Equal(!enemyFirst, b.Hud.f_failView.ActiveSelf);
        Assert.Equal(enemyFirst ? 1 : 0, b.G.Lines.Count(l => l.Contains("赢了")));
        Assert.Equal(enemyFirst ? 0 : 1, b.G.Lines.Count(l => l.Contains("输了")));
        var saved = OnDisk(b);
        Assert.Equal(enemyFirst ? 2 : 1, saved.level);
        Assert.Equal(enemyFirst ? WinGold : LossGold, saved.gold);
        // The run's summary counts what the game decided.
        Assert.Equal((1, enemyFirst ? 1 : 0, enemyFirst ? 0 : 1), (RunTracker.Summary.Played, RunTracker.Summary.Won, RunTracker.Summary.Lost));
    }

    public enum Leave { Claim, VideoWatched, VideoClosedEarly, CloseOnPage, CloseDuringVideo, CloseDuringInterstitial }

    /// <summary>
    /// Every way off the win page pays what the page offers, once: the base reward, or the needle's
    /// amount for a watched video; closing the game keeps what was on disk, which from the page on
    /// is the advanced level with the base reward (before the page, nothing of the level).
    /// </summary>
    [Theory]
    [InlineData(Leave.Claim)]
    [InlineData(Leave.VideoWatched)]
    [InlineData(Leave.VideoClosedEarly)]
    [InlineData(Leave.CloseOnPage)]
    [InlineData(Leave.CloseDuringVideo)]
    [InlineData(Leave.CloseDuringInterstitial)]
    public void A_win_pays_its_reward_once_on_every_way_off_the_page_and_closing_loses_nothing_saved(Leave leave)
    {
        using var b = Battle();
        Fall(b.Mode.npcCastieObj!);

        if (leave == Leave.CloseDuringInterstitial)
        {
            b.RunUntil(() => MediationSdk.ActiveOverlay is { IsOpen: true }, 5);
            var before = OnDisk(b);
            Assert.Equal((1, 0), (before.level, before.gold));
            return;
        }

        OpenPage(b);
        var onPage = OnDisk(b);
        Assert.Equal((2, 2, WinGold), (onPage.level, onPage.currentStageId, onPage.gold));
        Assert.Equal(WinGold, b.Hud.gold);
        b.RunFor(1.3);
        // The unlock progress panel covers the page until it is put away.
        if (b.Hud.GetRewarViewObj.ActiveInHierarchy) b.Press(b.Hud.r_getItBtn.Owner.ActiveSelf ? nameof(GameView.r_getItBtn) : nameof(GameView.r_contionBtn));

        int expected = WinGold;
        switch (leave)
        {
            case Leave.Claim:
                b.Press(nameof(GameView.w_x1Btn));
                break;
            case Leave.VideoWatched:
                b.Press(nameof(GameView.w_x5Btn));
                b.RunUntil(() => b.Hud.m_isMoveTongJi == false, 10);
                expected = b.Hud.m_allCoin;
                Assert.InRange(expected, 2 * WinGold, 5 * WinGold);
                CloseAdWhenAllowed(b);
                break;
            case Leave.VideoClosedEarly:
                b.Press(nameof(GameView.w_x5Btn));
                b.RunUntil(() => MediationSdk.ActiveOverlay is { IsOpen: true }, 2);
                b.RunFor(1);
                MediationSdk.ActiveOverlay!.Close();
                break;
            case Leave.CloseOnPage:
                break;
            case Leave.CloseDuringVideo:
                b.Press(nameof(GameView.w_x5Btn));
                b.RunUntil(() => MediationSdk.ActiveOverlay is { IsOpen: true }, 2);
                b.RunFor(1);
                break;
        }
        b.Frames(10);

        var saved = OnDisk(b);
        Assert.Equal(2, saved.level);
        Assert.Equal(expected, saved.gold);
        Assert.Equal(expected, b.Hud.gold);
        if (leave is Leave.CloseOnPage or Leave.CloseDuringVideo)
        {
            Assert.Equal(0, b.Count(MsgTypeEnum.AddGame_level_n));
            return; // the game is gone: the disk is all there is
        }
        Assert.Equal(1, b.Count(MsgTypeEnum.AddGame_level_n));
        // Nothing more is paid later: not by a late ad answer, not by the 15-second fallbacks.
        b.RunFor(16);
        Assert.Equal(expected, OnDisk(b).gold);
        Assert.Equal(1, b.Count(MsgTypeEnum.AddGame_level_n));
    }
}
