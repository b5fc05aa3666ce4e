/*
 * Builds the HUD through HudScope, presses buttons by their field names, and compares what is
 * shown with the state behind it: stored preferences, opened links, UnitFactory flags, vibration
 * pulses and playing clips. Much of that state is static, so the class belongs to the "game"
 * collection, which does not run in parallel. State that the HUD reads while starting goes into
 * the delegate given to HudScope; flags changed later are set once it exists.
 */
using Engine.Platform;
using Engine.Storage;

namespace DiceSiege.Tests.Hud;

/// <summary>The first-use notice and its links, and the settings panel's two switches.</summary>
[Collection("game")]
public sealed class FirstUseAndSettingsTests
{
    /// <summary>
    /// Null leaves the key unwritten, and a stored 0 counts as unseen too; only 1 keeps the notice
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_notice_shows_unless_it_was_seen_and_then_remembers_it(int? stored, bool shown)
    {
        using var h = new HudScope(() =>
        {
            if (stored is { } s) Prefs.SetInt(PreferenceKeys.KV_ios, s);
        }, noticeSeen: false);
        Assert.Equal(shown, h.View.NoticeObj.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.KV_ios));
        Assert.Equal(1, Globals.Instance.IsFristIos);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.KV_ios)); // on disk, not only in memory

        // The row with a stored 1 ends here, since its hidden notice has no buttons to press.
        if (!shown) return;
        h.Press(nameof(GameView.PrivacyPolicyBtn));
        h.Press(nameof(GameView.TermsofServiceBtn));
        Assert.Equal(new[] { GameViewAsset.PrivacyPolicyUrl, GameViewAsset.TermsOfServiceUrl }, Device.OpenedLinks);
        h.Press(nameof(GameView.AcceptContinueBtn));
        Assert.False(h.View.NoticeObj.ActiveSelf);
    }

    /// <summary>Without a program to open links (no xdg-utils), the notice shows the address to type in; with one, nothing is shown.</summary>
    [Theory]
    [InlineData("/nonexistent/xdg-open", true)]
    [InlineData("true", false)]
    public void A_link_that_cannot_be_opened_shows_its_address_on_the_notice(string opener, bool shown)
    {
        using var h = new HudScope(noticeSeen: false);
        // Set after the scope is built, because GameTestRuntime's constructor turns LaunchOpener
        // off.
        Device.LaunchOpener = true;
        Device.Opener = opener;
        h.Press(nameof(GameView.TermsofServiceBtn));
        var text = h.View.LinkAddressTxt!;
        Assert.Equal(shown ? "Open in your browser: " + GameViewAsset.TermsOfServiceUrl : "", text.Text);
        // The text object stays active even when its string is empty, so success is judged by the
        // text and not by visibility.
        Assert.True(text.Owner.ActiveInHierarchy);
        Assert.Empty(h.G.Errors); // a system without an opener is no fault of the game
        // The second link must replace the first address, not add to it.
        h.Press(nameof(GameView.PrivacyPolicyBtn));
        Assert.Equal(shown ? "Open in your browser: " + GameViewAsset.PrivacyPolicyUrl : "", text.Text);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("; rm -rf ~")]
    public void Links_other_than_http_or_https_are_never_opened(string url)
    {
        using var h = new HudScope();
        h.View.PrivacyPolicyUrl = url;
        // Calls the handler directly, so the notice need not be up; a refused link must leave an
        // error in the log as well as open nothing.
        h.View.OpenLinkPrivacyPolicy();
        Assert.Empty(Device.OpenedLinks);
        Assert.NotEmpty(h.G.Errors);
    }

    [Fact]
    public void Each_switch_flips_its_flag_and_icons_and_the_panel_stays_open_until_the_gear_closes_it()
    {
        using var h = new HudScope();
        var v = h.View;
        Assert.False(v.SetGoObj.ActiveSelf);
        h.Press(nameof(GameView.SetBtn));
        Assert.True(v.SetGoObj.ActiveSelf);

        // Both flags start on, so the first press turns sound off; the later second press proves
        // that the flag and both icons come back.
        h.Press(nameof(GameView.SoundBtn));
        Assert.False(UnitFactory.isOpenMusie);
        Assert.True(v.SetGoObj.ActiveSelf);
        Assert.False(v.SoundBtn.Transform.Find("Image_yes")!.Owner.ActiveSelf);
        Assert.True(v.SoundBtn.Transform.Find("Image_no")!.Owner.ActiveSelf);

        h.Press(nameof(GameView.ShockBtn));
        Assert.False(UnitFactory.IsShock);
        Assert.True(v.SetGoObj.ActiveSelf);
        Assert.True(v.ShockBtn.Transform.Find("Shock_no")!.Owner.ActiveSelf);

        h.Press(nameof(GameView.SoundBtn));
        Assert.True(UnitFactory.isOpenMusie);
        Assert.True(v.SoundBtn.Transform.Find("Image_yes")!.Owner.ActiveSelf);
        Assert.False(v.SoundBtn.Transform.Find("Image_no")!.Owner.ActiveSelf);

        h.Press(nameof(GameView.SetBtn));
        Assert.False(v.SetGoObj.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Vibration_follows_its_switch(bool on)
    {
        // Gold is set before the HUD exists, because with none the upgrade cards show video
        // badges.
        using var h = new HudScope(() => User.Instance.Data.gold = 1000);
        int pulses = 0;
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // stay subscribed after this test. Two presses with the switch on must give exactly two
        // pulses.
        Vibrator.Shake += Count;
        try
        {
            UnitFactory.IsShock = on;
            h.Press(nameof(GameView.m_addSworsmanBtn));
            h.Press(nameof(GameView.m_addCavalryBtn));
            Assert.Equal(on ? 2 : 0, pulses);
        }
        finally { Vibrator.Shake -= Count; }

        void Count(float seconds, float strength) => pulses++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_button_and_win_sounds_follow_the_sound_switch(bool on)
    {
        using var h = new HudScope(() => User.Instance.Data.gold = 1000);
        ContentCatalog.RegisterAll();
        var audio = new AudioManager(new Engine.Scene.SceneObject("Audio"));
        audio.Init();
        // Registers a hand-built manager under the key in Globals, so sounds requested by the HUD
        // reach sources this test can inspect.
        Globals.Instance.m_managerdic = new Dictionary<string, ManagerBase> { [AppConst.AudioManager] = audio };
        UnitFactory.isOpenMusie = on;
        var heard = new List<string>();
        // Takes a snapshot of the clips playing now, so it must run right after the action, before
        // a short clip ends.
        void Listen() { foreach (var s in audio._efSources) if (s.IsPlaying && s.Clip != null) heard.Add(s.Clip.Name); }

        h.Press(nameof(GameView.m_addSworsmanBtn));
        Listen();
        h.Press(nameof(GameView.startGameBtn));
        h.EndBattle(win: true);
        Listen();

        // A clip still playing at the second snapshot is listed twice; Distinct merges the repeats
        // and keeps first-heard order, giving "button" before "win".
        Assert.Equal(on ? new[] { "button", "win" } : Array.Empty<string>(), heard.Distinct());
    }
}
