/*
 * Follows a battle from the game-over message, through the wait for the interstitial and the
 * result page, to the AddGame_level_n message that starts the next build. Tests mostly start with
 * InBattle, which seeds the record and presses start, then call OpenResult, which ends the battle
 * and supplies the interstitial's answer by hand. Only the slow-network test starts the ad SDK;
 * elsewhere a rewarded video answers when the test raises its callback, or the fifteen-second
 * fallback takes over. Gold is checked both on the view and in the user record, because the two
 * are separate values that must agree.
 */
namespace DiceSiege.Tests.Hud;

/// <summary>The level end: waiting for the interstitial, the result pages, paying, advancing and the return to the main state.</summary>
[Collection("game")]
public sealed class LevelEndTests
{
    /// <summary>A HUD in battle on the given level and stage row, of a table of <paramref name="rows"/> stages.</summary>
    private static HudScope InBattle(int rows = 5, int level = 1, int stage = 1, int gold = 0)
    {
        // The record is filled in the scope's first callback, before the HUD exists, so the view
        // starts with these values. The caller owns the returned scope and must dispose it.
        var h = new HudScope(() =>
        {
            User.Instance.Data.level = level;
            User.Instance.Data.currentStageId = stage;
            User.Instance.Data.gold = gold;
        }, stageRows: rows);
        h.Press(nameof(GameView.startGameBtn));
        return h;
    }

    /// <summary>
    /// Ends the battle and opens the result page without a real ad. The order matters: the
    /// game-over message puts up the waiting overlay and hides the centre, and only then does the
    /// answer replace the overlay with the page. The page opens after a short delay, which the 0.15
    /// s run covers. The adOk flag later shows up in analytics as AdOk or AdNo.
    /// </summary>
    private static void OpenResult(HudScope h, bool win, bool adOk = true)
    {
        h.EndBattle(win);
        Assert.True(h.View.WatileView.ActiveSelf);
        Assert.False(h.View.CenterObj.ActiveSelf);
        h.View.OpenShowReultInAd(adOk);
        h.RunFor(0.15);
        Assert.True(h.View.m_result.ActiveSelf);
        Assert.False(h.View.WatileView.ActiveSelf);
    }

    /// <summary>
    /// The next level is always one higher, and it uses the row of its own number while that is
    /// below the row count. With 5 rows, level 3 leads to level 4 on row 4, but level 4 leads to
    /// level 5, which is not below 5, so row 1 is used. With 2 rows, level 2 already falls back to
    /// row 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1, 2, 2)]
    [InlineData(5, 3, 3, 4, 4)]
    [InlineData(5, 4, 4, 5, 1)]
    [InlineData(5, 5, 1, 6, 1)]
    [InlineData(5, 9, 1, 10, 1)]
    [InlineData(2, 1, 1, 2, 1)]
    public void Advancing_follows_the_rows_until_the_level_reaches_their_count_then_uses_row_one(
        int rows, int level, int stage, int nextLevel, int nextStage)
    {
        // The rule is checked alone first, then through the HUD, so a failure tells whether the
        // arithmetic or its use in the view broke.
        Assert.Equal((nextLevel, nextStage), StageAdvance.Next(level, stage, rows));

        using var h = InBattle(rows, level, stage);
        OpenResult(h, win: true);
        Assert.Equal(nextLevel, h.Record.level);
        Assert.Equal(nextStage, h.Record.currentStageId);
        // By now the record already points at the next stage, so the reward must come from the row
        // that was won. After level 4 on row 4 it is 40, while the record's new row 1 would give
        // 10.
        Assert.Equal(10 * stage, h.View.m_baseGlob); // the reward of the row just won
        Assert.Contains("赢了................", h.G.Lines);
    }

    [Fact]
    public void Playing_on_from_level_one_walks_rows_one_to_count_minus_one_then_stays_on_row_one()
    {
        const int rows = 4;
        var stages = new List<int>();
        int level = 1, stage = 1;
        for (int i = 0; i < 8; i++)
        {
            stages.Add(stage);
            (level, stage) = StageAdvance.Next(level, stage, rows);
        }
        // Levels 1 to 3 play their own rows; level 4 reaches the row count and gets row 1, as do
        // all later ones, so row 4 is not visited on this walk.
        Assert.Equal(new[] { 1, 2, 3, 1, 1, 1, 1, 1 }, stages);
    }

    [Fact]
    public void A_loss_pays_the_consolation_once_and_continuing_pays_nothing_more()
    {
        using var h = InBattle(level: 3, stage: 3, gold: 100);
        OpenResult(h, win: false, adOk: false);
        var v = h.View;
        Assert.True(v.f_failView.ActiveSelf);
        Assert.False(v.w_winView.ActiveSelf);
        Assert.Equal("+3", v.f_globTxt.Text);
        // Row 3 pays 3 for a loss, on top of the 100 seeded.
        Assert.Equal(103, v.gold);
        Assert.Equal(103, h.Record.gold); // saved
        Assert.Equal(3, h.Record.level);   // the same level again
        Assert.Contains("输了................", h.G.Lines);
        // The interstitial's outcome is reported first and the loss second; comparing the whole
        // sequence also fails on an extra or repeated event.
        Assert.Equal(new[]
        {
            new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdNo", "3", 1),
            new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Fail, "1", "2", "3", null),
        }, h.Progression);

        h.Press(nameof(GameView.f_x1Btn));
        Assert.Equal(103, v.gold);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
        Assert.False(v.m_result.ActiveSelf);
        Assert.True(v.mainHandViewObj.ActiveSelf);
        Assert.Equal(1f, v.m_blueHp.FillAmount);
        Assert.Equal(1f, v.m_redHp.FillAmount);
    }

    [Fact]
    public void Claiming_the_base_reward_pays_it_once_and_returns_to_the_main_state()
    {
        using var h = InBattle(level: 2, stage: 2, gold: 5);
        OpenResult(h, win: true);
        var v = h.View;
        // The base reward is kept with the advanced level as soon as the page opens.
        Assert.Equal(25, v.gold);
        Assert.Equal(25, h.Record.gold);
        // The event carries level 2, the one just won, although the record has already moved on to
        // level 3. Single also fails if a second event was sent.
        Assert.Equal(new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdOk", "2", 1), h.Progression.Single());
        h.Press(nameof(GameView.w_x1Btn));
        Assert.Equal(25, v.gold);
        Assert.Equal(25, h.Record.gold);
        Assert.False(v.m_isMoveTongJi);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
        Assert.Equal("Level 3", v.m_levelTxt.Text);
        Assert.True(v.s1_show1.ActiveSelf);
    }

    [Fact]
    public void The_multiplier_pays_the_amount_shown_when_the_video_reports_back()
    {
        using var h = InBattle(level: 1, stage: 1);
        OpenResult(h, win: true);
        var v = h.View;
        h.Press(nameof(GameView.w_x5Btn));
        Assert.True(v.WatileView.ActiveSelf);
        // The same rewarded callback serves both video buttons, so the view keeps which one asked:
        // 0 for the multiplier, 1 for the skip.
        Assert.Equal(0, v.m_jiLiPath);
        Assert.Contains(h.G.Lines, l => l.StartsWith("1  -----------------   m_allCoin  "));
        h.RunFor(0.7); // the needle keeps swinging while the video is awaited
        int shown = int.Parse(v.m_winGetX5Txt.Text.TrimStart('+'));
        Assert.Equal(shown, v.m_allCoin);

        RewardedVideoAD.Instance.OnRewardedVideoReveicedRewardEvent("unit", "reward", 1);

        // The amount shown is the total, not an extra. The base 10 was paid when the page opened,
        // so if the label reads +40 the balance ends at 40, not 50, and the video adds only the
        // difference.
        Assert.Equal(shown, v.gold);
        Assert.Equal(shown, h.Record.gold); // kept at once
        Assert.Contains("2  -----------------   m_allCoin  " + shown, h.G.Lines);
        Assert.False(v.m_isMoveTongJi);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
        Assert.False(v.m_result.ActiveSelf);
        // The swing stopped where the video answered.
        float x = v.l_zhiZhenRect.AnchoredPosition.X;
        h.RunFor(0.5);
        Assert.Equal(x, v.l_zhiZhenRect.AnchoredPosition.X);
    }

    [Fact]
    public void A_video_closed_early_pays_the_base_reward()
    {
        using var h = InBattle(level: 1, stage: 1);
        OpenResult(h, win: true);
        h.Press(nameof(GameView.w_x5Btn));
        // Closing without a reward leaves the 10 already paid untouched, but the game must still
        // return to the main state, once.
        RewardedVideoAD.Instance.OnRewardedVideoClosedEvent("unit");
        Assert.Equal(10, h.View.gold);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
    }

    [Fact]
    public void When_the_multiplier_video_never_answers_the_base_reward_is_paid_once_after_fifteen_seconds()
    {
        using var h = InBattle(level: 1, stage: 1);
        OpenResult(h, win: true);
        h.Press(nameof(GameView.w_x5Btn));
        // The two runs straddle the fifteen-second limit: at 14.9 s the overlay still waits, and
        // 0.2 s later the fallback has returned to the main state. The further 20 s below show
        // that it does not fire again.
        h.RunFor(14.9);
        Assert.Equal(10, h.View.gold); // the base reward, paid when the page opened
        Assert.True(h.View.WatileView.ActiveSelf);
        h.RunFor(0.2);
        Assert.Equal(10, h.View.gold);
        Assert.Equal(10, h.Record.gold);
        Assert.False(h.View.WatileView.ActiveSelf);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
        h.RunFor(20);
        Assert.Equal(10, h.View.gold);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
    }

    [Fact]
    public void A_rewarded_answer_after_the_fallback_pays_and_moves_nothing()
    {
        using var h = InBattle(level: 1, stage: 1);
        OpenResult(h, win: true);
        h.Press(nameof(GameView.w_x5Btn));
        h.RunFor(15.2);
        Assert.Equal(10, h.View.gold);

        // The fallback has already settled this request, so the grant must find nothing pending.
        // The level stays at 2, reached by the win itself.
        RewardedVideoAD.Instance.OnRewardedVideoReveicedRewardEvent("unit", "reward", 1);
        h.Frames(2);

        Assert.Equal(10, h.View.gold);
        Assert.Equal(10, h.Record.gold);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
        Assert.Equal(2, h.Record.level);
    }

    [Fact]
    public void Skipping_by_video_advances_the_level_and_saves_before_the_rebuild()
    {
        using var h = InBattle(level: 2, stage: 2, gold: 0);
        OpenResult(h, win: false);
        int? stageAtRebuild = null;
        // The listener reads the record while the message is being dispatched, which proves that
        // the stage was advanced before the rebuild began. Reading it afterwards could not tell
        // the order.
        MsgMng.AddListener(MsgTypeEnum.AddGame_level_n, _ => stageAtRebuild = User.Instance.Data.currentStageId);
        h.Press(nameof(GameView.f_x3Btn));
        Assert.Equal(1, h.View.m_jiLiPath);
        RewardedVideoAD.Instance.OnRewardedVideoReveicedRewardEvent("unit", "reward", 1);
        Assert.Equal(3, h.Record.level);
        Assert.Equal(3, stageAtRebuild);
        Assert.Equal(2, h.View.gold); // only the consolation
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skip_video_not_watched_or_never_answered_replays_the_level(bool timeOut)
    {
        using var h = InBattle(level: 2, stage: 2);
        OpenResult(h, win: false);
        h.Press(nameof(GameView.f_x3Btn));
        // Both ways of ending without a reward must lead to the same replay: the player closes the
        // video, or no answer comes within fifteen seconds.
        if (timeOut) h.RunFor(15.2);
        else RewardedVideoAD.Instance.OnRewardedVideoClosedEvent("unit");
        Assert.Equal(2, h.Record.level);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));

        RewardedVideoAD.Instance.OnRewardedVideoReveicedRewardEvent("unit", "reward", 1); // a late grant
        Assert.Equal(2, h.Record.level);
        Assert.Equal(1, h.Count(MsgTypeEnum.AddGame_level_n));
    }

    [Fact]
    public void Without_an_interstitial_the_result_opens_after_fifteen_seconds_and_a_late_one_changes_nothing()
    {
        using var h = InBattle(level: 4, stage: 4, gold: 0);
        h.EndBattle(win: false);
        h.RunFor(14.9);
        Assert.False(h.View.m_result.ActiveSelf);
        h.RunFor(0.4);
        Assert.True(h.View.m_result.ActiveSelf);
        Assert.Equal(4, h.View.gold);
        Assert.True(h.View.m_isChaYeQZ);

        // Another game-over before the return is ignored; so is the interstitial that finally closes.
        h.EndBattle(win: false);
        InterstitialAD.Instance.OnInterstitialClosedEvent("unit");
        // Longer than the fallback, so a second wait started by the repeated game-over would have
        // run out by now and paid row 4's consolation again, giving 8 instead of 4.
        h.RunFor(16);

        Assert.Equal(4, h.View.gold);
        Assert.Equal(4, h.Record.gold);
        Assert.Equal(new[]
        {
            new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdNo", "4", 1),
            new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Fail, "1", "2", "4", null),
        }, h.Progression);
    }

    [Fact]
    public void With_the_real_ad_network_too_slow_the_fallback_result_is_the_only_one()
    {
        using var h = new HudScope(() => User.Instance.Data.gold = 0, stageRows: 5, startAds: true, adMode: AdNetworkMode.Slow);
        // Set after the scope is built; the scope's Dispose calls Restore on the simulation.
        AdNetworkSimulation.AutoClose = true;
        h.Press(nameof(GameView.startGameBtn));
        h.EndBattle(win: true);
        h.RunUntil(() => MediationSdk.ActiveOverlay != null, 30); // the interstitial arrives after the fallback opened the result
        Assert.True(h.View.m_result.ActiveSelf);
        h.RunUntil(() => MediationSdk.ActiveOverlay == null, 30); // shown, then closed: its answer comes now
        Assert.Contains("插屏广告关闭 : " + Project.Instance.Setting.InterstitialAdUnit, h.G.Lines);
        h.RunFor(1);

        Assert.Equal(2, h.Record.level);
        Assert.Equal(2, h.Record.currentStageId);
        // AdNo is expected even though an ad was shown in the end, because the fallback opened the
        // result before it arrived.
        Assert.Equal(new AnalyticsProgressionEvent(AnalyticsProgressionStatus.Complete, "1", "AdNo", "1", 1), h.Progression.Single());
        Assert.Equal(10, h.View.gold); // the base reward of the one win page
        Assert.Equal(10, h.Record.gold);
    }

    [Theory]
    [InlineData(1f, "100%", true)]
    [InlineData(0.5f, "50%", false)]
    [InlineData(0.35f, "35%", false)]
    public void The_unlock_panel_shows_the_progress_and_the_button_that_fits(float p, string text, bool done)
    {
        using var h = InBattle();
        // Sent before the battle ends: the panel is filled in advance and comes into view only
        // with the win page.
        MsgMng.Dispatch(MsgTypeEnum.SetLingJiangRoleInfoEvent, p, 3, true);
        var v = h.View;
        Assert.Equal(text, v.r_roleIconTxt.Text);
        // The cover shrinks as progress grows: at 0.35 it still hides 0.65 of the icon, compared
        // to five decimals because of float subtraction.
        Assert.Equal(1 - p, v.r_roleZheZhaoIcon.FillAmount, 5);
        Assert.Equal(done, v.r_getItBtn.Owner.ActiveSelf);
        Assert.Equal(!done, v.r_contionBtn.Owner.ActiveSelf);

        OpenResult(h, win: true);
        Assert.True(v.GetRewarViewObj.ActiveInHierarchy);
        Assert.False(h.Button(nameof(GameView.w_x1Btn))!.Value.Interactable); // the popup covers the page
        h.Press(done ? nameof(GameView.r_getItBtn) : nameof(GameView.r_contionBtn));
        Assert.False(v.GetRewarViewObj.ActiveSelf);
        Assert.True(h.Button(nameof(GameView.w_x1Btn))!.Value.Interactable);
    }

    [Fact]
    public void Without_a_kind_left_to_unlock_the_win_page_has_no_panel()
    {
        using var h = InBattle();
        MsgMng.Dispatch(MsgTypeEnum.SetLingJiangRoleInfoEvent, 0f, 0, false);
        OpenResult(h, win: true);
        Assert.False(h.View.GetRewarViewObj.ActiveSelf);
    }
}
