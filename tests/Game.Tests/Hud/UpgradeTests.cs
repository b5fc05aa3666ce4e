/*
 * Covers how the two upgrade buttons raise a level: with gold when the player has enough,
 * otherwise through a rewarded video. Each test seeds gold and levels in the HudScope's setup
 * callback, presses a button and compares the view, RoleInfo, the saved record and the messages
 * sent. A level is held in several places at once (the view, RoleInfo and the record), and the
 * tests check that they move together. Levels count from 0, while labels show one more.
 */
namespace DiceSiege.Tests.Hud;

/// <summary>The two upgrade buttons of the main state: paying with gold, falling back to a video, and the top level.</summary>
[Collection("game")]
public sealed class UpgradeTests
{
    /// <summary>
    /// The price lists are indexed by the level being bought, not the current one: going from level
    /// 0 to 1 costs entry 1, which is 40 for the swordsman.
    /// </summary>
    private static int SwordPrice(int lv) => RoleInfo.Instance.SwordsmanRolePriceList[lv + 1];
    private static int CdPrice(int lv) => RoleInfo.Instance.CdPriceList[lv + 1];

    /// <summary>
    /// The rows sit on either side of the boundary: 40 gold buys and leaves 0, while 39 does not
    /// buy and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Swordsman_upgrade_buys_with_exactly_enough_gold_and_asks_for_a_video_one_below(int spare, bool buys)
    {
        using var h = new HudScope(() => User.Instance.Data.gold = 40 + spare);
        Assert.Equal(40, SwordPrice(0)); // the first price of the built-in table
        var v = h.View;
        // The price and the video badge exclude each other, and the choice is already made at
        // start-up, before any press.
        Assert.Equal(buys, v.m_addSworsmanGlobObj.ActiveSelf);
        Assert.Equal(!buys, v.m_addSworsmanVido.ActiveSelf);
        h.Sent.Clear();

        h.Press(nameof(GameView.m_addSworsmanBtn));

        if (buys)
        {
            Assert.Equal(0, v.gold);
            Assert.Equal(1, v.SwordsmanLv);
            Assert.Equal(1, RoleInfo.Instance.SworsmanNumberLv);
            // Single also fails on a second message, so one purchase must announce the new level
            // exactly once.
            Assert.Equal((MsgTypeEnum.ShowMySwordsmanList, (object?)1), h.Sent.Single());
            Assert.Equal("LVL 2", v.m_addSworsmanLvTxt.Text);
            // The next price is more than the player has left: the video badge takes the price's place.
            Assert.True(v.m_addSworsmanVido.ActiveSelf);
            Assert.False(v.m_addSworsmanGlobObj.ActiveSelf);
            Assert.Equal(1, h.Record.SwordsmanLv); // saved
            Assert.False(v.m_isJiLiGuangGao);
        }
        else
        {
            Assert.Equal(39, v.gold);
            Assert.Equal(0, v.SwordsmanLv);
            // Asking for a video changes nothing yet: no gold is taken, no level is raised and the
            // army hears nothing until the video is rewarded.
            Assert.Empty(h.Sent);
            Assert.True(v.m_isJiLiGuangGao);
            Assert.Equal(2, v.m_jiLiPath);
            Assert.True(v.WatileView.ActiveSelf);
        }
    }

    [Fact]
    public void A_paid_upgrade_shows_the_next_level_and_price_while_the_gold_covers_it()
    {
        using var h = new HudScope(() => User.Instance.Data.gold = 1000);
        var v = h.View;
        h.Press(nameof(GameView.m_addSworsmanBtn));
        // With the first price at 40 this leaves 960. The label below must then show the price of
        // the following step, from level 1 to 2.
        Assert.Equal(1000 - SwordPrice(0), v.gold);
        Assert.Equal(SwordPrice(1).ToString(), v.m_addSworsmanGlobTxt.Text);
        Assert.True(v.m_addSworsmanGlobObj.ActiveSelf);
        // The same amount appears on two labels, so both have to be refreshed by a purchase.
        Assert.Equal(v.gold.ToString(), v.goldText.Text);
        Assert.Equal(v.gold.ToString(), v.resultGlobText.Text);
    }

    [Fact]
    public void Cool_down_upgrade_buys_at_its_price_and_shows_the_video_badge_below_it()
    {
        using var h = new HudScope(() => User.Instance.Data.gold = 60);
        var v = h.View;
        Assert.Equal(60, CdPrice(0));
        Assert.Equal("LVL 1", v.m_addCavalryLvTxt.Text);

        // Despite its name, this button raises the cool-down level. The 60 gold pays for exactly
        // one step.
        h.Press(nameof(GameView.m_addCavalryBtn));
        Assert.Equal(0, v.gold);
        Assert.Equal(1, v.cdLv);
        Assert.Equal(1, RoleInfo.Instance.CdLv);
        Assert.Equal(1, h.Record.CdLv);
        Assert.Equal("LVL 2", v.m_addCavalryLvTxt.Text);
        Assert.True(v.m_addCavalryVido.ActiveSelf);

        // With 0 gold left, the second press takes the video path, so the level stays at 1.
        h.Press(nameof(GameView.m_addCavalryBtn));
        Assert.Equal(1, v.cdLv);
        Assert.True(v.m_isJiLiGuangGao);
        Assert.False(v.m_addCavalryGlobObj.ActiveSelf);
    }

    [Fact]
    public void Reaching_the_top_level_hides_each_button_at_once_and_the_army_follows_it()
    {
        using var h = new HudScope(() =>
        {
            User.Instance.Data.gold = 100000;
            // Both levels start one below their top, so a single paid press reaches the limit, and
            // the gold is ample for both purchases.
            User.Instance.Data.SwordsmanLv = RoleInfo.Instance.MaxRoleLv - 1;
            User.Instance.Data.CdLv = RoleInfo.Instance.m_cdMax - 1;
        });
        var v = h.View;
        h.Sent.Clear();
        h.Press(nameof(GameView.m_addSworsmanBtn));
        Assert.False(v.m_addSworsmanBtn.Owner.ActiveSelf);
        Assert.Equal(RoleInfo.Instance.MaxRoleLv, v.SwordsmanLv);
        Assert.Contains((MsgTypeEnum.ShowMySwordsmanList, (object?)RoleInfo.Instance.MaxRoleLv), h.Sent);

        h.Press(nameof(GameView.m_addCavalryBtn));
        Assert.False(v.m_addCavalryBtn.Owner.ActiveSelf);
        // The lookup by name yields null once the button is hidden, so it can no longer be found
        // to press.
        Assert.Null(h.Button(nameof(GameView.m_addCavalryBtn)));
        Assert.Equal(RoleInfo.Instance.m_cdMax, h.Record.CdLv);
    }

    [Fact]
    public void A_saved_top_level_hides_the_buttons_when_the_hud_starts()
    {
        using var h = new HudScope(() =>
        {
            User.Instance.Data.SwordsmanLv = RoleInfo.Instance.MaxRoleLv;
            User.Instance.Data.CdLv = RoleInfo.Instance.m_cdMax;
        });
        // No press happens here: start-up itself has to compare the saved levels with their
        // limits.
        Assert.False(h.View.m_addSworsmanBtn.Owner.ActiveSelf);
        Assert.False(h.View.m_addCavalryBtn.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_upgrade_video_raises_the_level_for_free_only_when_watched(bool watched)
    {
        using var h = new HudScope();
        var v = h.View;
        // The setup gives no gold, so the press goes straight to the video.
        h.Press(nameof(GameView.m_addSworsmanBtn));
        Assert.True(v.m_isJiLiGuangGao);

        // Only one of the two events is raised. The reward grants the level, whereas closing alone
        // just ends the request.
        if (watched) RewardedVideoAD.Instance.OnRewardedVideoReveicedRewardEvent("unit", "reward", 1);
        else RewardedVideoAD.Instance.OnRewardedVideoClosedEvent("unit");

        Assert.False(v.m_isJiLiGuangGao);
        Assert.False(v.WatileView.ActiveSelf);
        Assert.Equal(0, v.gold);
        // Both outcomes leave the video state and the gold alike, so the level is the only thing
        // that tells them apart.
        int lv = watched ? 1 : 0;
        Assert.Equal(lv, v.SwordsmanLv);
        Assert.Equal(lv, RoleInfo.Instance.SworsmanNumberLv);
        // Kept at once, so quitting before the next save loses nothing.
        Assert.Equal(lv, h.Record.SwordsmanLv);
    }
}
