/*
 * Checks what the HUD displays against the values behind it. Each test builds a HudScope, drives
 * the HUD through pointer presses, dispatched messages or a direct call to the view, then reads
 * labels, colours and active flags back from the scene. Player data that must differ at start-up
 * goes into the scope's first argument, which runs before the HUD is made. The user record and
 * message hub are reached through statics, so the scope is disposed after each test and the shared
 * collection keeps these classes from running in parallel.
 */
using Engine.Scene;
using Engine.UI;

namespace DiceSiege.Tests.Hud;

/// <summary>What the HUD's real UI asset tells the player: life on the bars, what each button pays, greyed upgrades.</summary>
[Collection("game")]
public sealed class HudLookTests
{
    private static string LabelOf(Button b) => b.GetComponentInChildren<Label>(true)!.Text;

    private static string Under(SceneObject o, string path) => o.Transform.Find(path)!.Owner.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(1, 10)] // stage row i pays 10·i
    [InlineData(3, 30)]
    public void The_claim_button_says_what_it_pays_and_the_video_button_the_multiplied_amount(int stage, int pays)
    {
        using var h = new HudScope(() => { User.Instance.Data.level = stage; User.Instance.Data.currentStageId = stage; }, stageRows: 5);
        h.Press(nameof(GameView.startGameBtn));
        h.EndBattle(win: true);
        // Called directly in place of an interstitial's answer, because the ad SDK is not started
        // here.
        h.View.OpenShowReultInAd(true);
        h.RunFor(0.3);
        Assert.Equal("CLAIM +" + pays, LabelOf(h.View.w_x1Btn));
        int multiplied = int.Parse(h.View.m_winGetX5Txt.Text.TrimStart('+'));
        Assert.Contains(multiplied / pays, new[] { 2, 3, 4, 5 });
        // Integer division alone would accept +45 on a base of 10 as multiplier 4; the remainder
        // check rejects it. The needle is moving, so the exact multiplier is left open.
        Assert.Equal(0, multiplied % pays);
        h.Press(nameof(GameView.w_x1Btn));
        Assert.Equal(pays, h.View.gold); // pays what it said
    }

    [Theory]
    [InlineData(1f, GameView.UnlockedHint)]
    [InlineData(0.5f, GameView.ProgressHint)]
    [InlineData(0.99f, GameView.ProgressHint)]
    public void The_unlock_card_says_unlocked_only_at_full_progress(float progress, string hint)
    {
        using var h = new HudScope(stageRows: 5);
        MsgMng.Dispatch(MsgTypeEnum.SetLingJiangRoleInfoEvent, progress, 2, true);
        Assert.Equal(hint, Under(h.View.GetRewarViewObj, "Hint"));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0.01f)]
    [InlineData(false, 0f)]
    public void The_health_bars_show_the_castles_life_in_points(bool player, float fraction)
    {
        using var h = new HudScope(stageRows: 5);
        int full = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 100)!.Life;
        MsgMng.Dispatch(MsgTypeEnum.SetHpImage, player, fraction);
        var frame = player ? h.View.m_blueHpFather : h.View.m_redHpFather;
        int shown = int.Parse(Under(frame.Owner, "Value"));
        // The upper bound leaves room for rounding up: 2.5 points may read 3. The lower bound
        // forgives only float error.
        Assert.InRange(shown, fraction * full - 1e-3f, fraction * full + 1);
        Assert.Equal(fraction > 0, shown > 0); // a castle still standing never reads 0
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(100000, false)]
    public void An_upgrade_the_player_cannot_afford_is_greyed(int gold, bool greyed)
    {
        using var h = new HudScope(() => User.Instance.Data.gold = gold, stageRows: 5);
        h.Frames(1);
        foreach (var button in new[] { h.View.m_addSworsmanBtn, h.View.m_addCavalryBtn })
        {
            var look = button.GetComponent<UpgradeCardLook>()!;
            Assert.Equal(greyed, look.Greyed);
            // Both the flag and the drawn colour are compared, so a card that knows it is greyed
            // but is not tinted fails.
            Assert.Equal(greyed, button.GetComponent<Image>()!.Color == UpgradeCardLook.Grey);
        }
    }

    // The fallen castle stays in sight a moment: the interstitial is asked for only after it, and
    // the waiting overlay, though it holds presses at once, is see-through until then.
    [Fact]
    public void The_interstitial_comes_after_the_castles_fall_has_been_seen()
    {
        using var h = new HudScope(stageRows: 5, startAds: true);
        h.Press(nameof(GameView.startGameBtn));
        h.RunFor(1);
        int before = h.G.Lines.Count(l => l.StartsWith("插屏广告展示"));
        h.EndBattle(win: true);
        h.RunFor(GameView.FallSeconds - 0.2);
        Assert.Equal(before, h.G.Lines.Count(l => l.StartsWith("插屏广告展示")));
        Assert.Null(MediationSdk.ActiveOverlay);
        Assert.True(h.View.WatileView.ActiveSelf);
        Assert.Equal(0f, h.View.WatileView.GetComponent<Image>()!.Color.A);
        h.RunUntil(() => MediationSdk.ActiveOverlay != null, 5);
        // These bounds are on the runtime's whole clock, not on the time since the fall: the 1 is
        // the second run before EndBattle, and the slack of 3 also absorbs SDK start-up and the
        // press frames.
        Assert.InRange(h.G.Rt.TimeD, 1 + GameView.FallSeconds, 1 + GameView.FallSeconds + 3);
        h.RunFor(HoldOverlay.FadeSeconds + 0.05);
        Assert.True(h.View.WatileView.GetComponent<Image>()!.Color.A > 0);
    }
}
