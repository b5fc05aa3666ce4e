/*
 * Presses the start button in a HudScope and checks which messages go out, which game state
 * follows and which panels are visible, with and without network. The scope's setup callback
 * prepares the device or the saved data that the HUD starts from. The scope logs messages in Sent,
 * which a test clears when it wants to count only what a press causes.
 */
using Engine.Platform;

namespace DiceSiege.Tests.Hud;

/// <summary>The start button and the main state it leaves; without network the battle does not start.</summary>
[Collection("game")]
public sealed class StartTests
{
    /// <summary>
    /// False both when the warning panel cannot be found and when it exists but is switched off.
    /// </summary>
    private static bool WarningShown() => UIRoot.Instance.FindUI<NoNetWarningUI>() is { } w && w.Owner.ActiveSelf;

    [Fact]
    public void Start_begins_the_battle_and_switches_the_panels()
    {
        using var h = new HudScope();
        var v = h.View;
        Assert.True(v.mainHandViewObj.ActiveSelf);
        Assert.True(v.s1_show1.ActiveSelf);
        Assert.False(v.CenterObj.ActiveSelf);
        Assert.Equal("Level 1", v.m_levelTxt.Text);
        h.Sent.Clear();

        h.Press(nameof(GameView.startGameBtn));

        Assert.Equal(1, h.Count(MsgTypeEnum.AddChangNeiRole));
        Assert.Equal(Globals.GameType.GameIng, Globals.Instance.curGameType);
        Assert.True(v.m_hpObj.ActiveSelf);
        Assert.True(v.CenterObj.ActiveSelf);
        Assert.False(v.mainHandViewObj.ActiveSelf);
        Assert.False(v.s1_show1.ActiveSelf);
        Assert.False(v.s2_show2.ActiveSelf);
        Assert.Contains("---------------------start", h.G.Lines);
        Assert.False(WarningShown());
    }

    [Fact]
    public void Without_network_the_warning_shows_at_start_up_and_at_each_press_and_nothing_starts()
    {
        // The network is cut in the setup callback so that the HUD already starts offline, which
        // the first check relies on.
        using var h = new HudScope(() => Device.ForceOffline = true);
        Assert.True(WarningShown());
        // Hidden by hand first, so that seeing it again below can only come from the press.
        UIRoot.Instance.FindUI<NoNetWarningUI>()!.Hide();
        h.Sent.Clear();

        h.Press(nameof(GameView.startGameBtn));

        Assert.True(WarningShown());
        Assert.Equal(0, h.Count(MsgTypeEnum.AddChangNeiRole));
        Assert.NotEqual(Globals.GameType.GameIng, Globals.Instance.curGameType);
        Assert.True(h.View.mainHandViewObj.ActiveSelf);

        // Back online, the same button starts the battle.
        Device.ForceOffline = false;
        UIRoot.Instance.FindUI<NoNetWarningUI>()!.Hide();
        h.Press(nameof(GameView.startGameBtn));
        // The log has not been cleared since before the offline press, so a count of one also
        // shows that the offline press sent nothing.
        Assert.Equal(1, h.Count(MsgTypeEnum.AddChangNeiRole));
    }

    [Fact]
    public void The_main_refresh_reports_the_swordsman_level_and_first_start_records_the_gold_key()
    {
        using var h = new HudScope(() => User.Instance.Data.SwordsmanLv = 4);
        // Sent is not cleared here because the message under test goes out during start-up. The
        // level counts from 0 in data and messages but from 1 on the label, so 4 reads "LVL 5".
        Assert.Contains((MsgTypeEnum.ShowMySwordsmanList, (object?)4), h.Sent);
        Assert.True(Engine.Storage.Prefs.HasKey(PreferenceKeys.KV_Gold));
        Assert.Equal("LVL 5", h.View.m_addSworsmanLvTxt.Text);
    }
}
