using Engine.Host;
using Engine.UI;
using DiceSiege.Tests.Mode;
using K = Engine.Inputs.Keys;

namespace DiceSiege.Tests.Hud;

/// <summary>
/// The desktop player's keys on the real game: Esc pauses and resumes the battle and closes the
/// open panel first, the pause menu and the settings panel hold the battle's time, Space or Enter
/// presses the screen's main button, and the pause menu's buttons do what they say.
/// </summary>
[Collection("game")]
public sealed class KeyboardAndPauseTests
{
    private static void Tap(BattleBoot b, params int[] keys)
    {
        foreach (var k in keys) b.Pointer.Keys.Add(k);
        b.Frames(1);
        foreach (var k in keys) b.Pointer.Keys.Remove(k);
        b.Frames(1);
    }

    private static HudKeys Keys(BattleBoot b) => b.Hud.GetComponent<HudKeys>()!;

    /// <summary>How far the battle's cool-down clock runs in a second of frames.</summary>
    private static float CycleRun(BattleBoot b)
    {
        float before = b.Mode.m_cdRun;
        b.Frames(60);
        return b.Mode.m_cdRun - before;
    }

    /// <summary>A pause-menu button pressed with the pointer, as a player does.</summary>
    private static void PressPauseButton(BattleBoot b, string name)
    {
        var button = b.Hud.Transform.Find(GameViewPauseLayout.PanelName + "/Card/" + name)!.Owner;
        Assert.True(button.ActiveInHierarchy, $"{name} is not on screen");
        b.Pointer.Position = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        b.Frames(1);
        b.Pointer.Press();
        b.Frames(1);
        b.Pointer.Release();
        b.Frames(1);
        b.Pointer.Position = new(-100, -100);
    }

    private static BattleBoot Battle()
    {
        var b = new BattleBoot();
        b.Start();
        b.RunFor(0.3);
        Assert.True(CycleRun(b) > 0.9f, "the battle's clock runs");
        return b;
    }

    public enum Resume { Esc, Space, Button }

    [Theory]
    [InlineData(Resume.Esc)]
    [InlineData(Resume.Space)]
    [InlineData(Resume.Button)]
    public void Esc_pauses_the_battle_and_stops_its_time_until_the_player_resumes(Resume how)
    {
        using var b = Battle();
        Tap(b, K.Escape);
        Assert.True(Keys(b).Paused);
        Assert.Equal(0f, CycleRun(b));
        Assert.Equal(Globals.GameType.GameIng, Globals.Instance.CurGameType);
        // The field under the menu takes no throw.
        int dice = b.Player.m_dice.Count;
        b.Throw();
        Assert.Equal(dice, b.Player.m_dice.Count);

        switch (how)
        {
            case Resume.Esc: Tap(b, K.Escape); break;
            case Resume.Space: Tap(b, K.Space); break;
            case Resume.Button: PressPauseButton(b, GameViewPauseLayout.ResumeName); break;
        }
        Assert.False(Keys(b).Paused);
        Assert.True(CycleRun(b) > 0.9f);
    }

    [Fact]
    public void The_settings_panel_holds_the_battle_while_its_switches_are_set_and_Esc_closes_it()
    {
        using var b = Battle();
        bool sound = UnitFactory.isOpenMusie, shock = UnitFactory.IsShock;
        b.Press(nameof(GameView.SetBtn));
        Assert.True(b.Hud.SetGoObj.ActiveSelf);
        Assert.Equal(0f, CycleRun(b));
        b.Press(nameof(GameView.SoundBtn));
        b.Press(nameof(GameView.ShockBtn));
        Assert.Equal((!sound, !shock), (UnitFactory.isOpenMusie, UnitFactory.IsShock));
        Assert.True(b.Hud.SetGoObj.ActiveSelf, "the panel stays open while the switches are set");
        Assert.Equal(0f, CycleRun(b));

        Tap(b, K.Escape);
        Assert.False(b.Hud.SetGoObj.ActiveSelf);
        Assert.False(Keys(b).Paused, "Esc closed the panel rather than opening the menu");
        Assert.True(CycleRun(b) > 0.9f);

        // From the pause menu: SETTINGS swaps the menu for the panel, and the battle stays held.
        Tap(b, K.Escape);
        PressPauseButton(b, GameViewPauseLayout.SettingsName);
        Assert.False(Keys(b).Paused);
        Assert.True(b.Hud.SetGoObj.ActiveSelf);
        Assert.Equal(0f, CycleRun(b));
        b.Press(nameof(GameView.SetBtn));
        Assert.True(CycleRun(b) > 0.9f);
    }

    [Fact]
    public void Quit_in_the_pause_menu_ends_the_run()
    {
        using var b = Battle();
        try
        {
            Tap(b, K.Escape);
            PressPauseButton(b, GameViewPauseLayout.QuitName);
            Assert.True(FrameLoop.StopRequested);
            Assert.Equal(0, FrameLoop.ExitCode);
        }
        finally { FrameLoop.StopRequested = false; }
    }

    /// <summary>Space, Enter and the keypad's Enter press BATTLE on the ready screen; Alt+Enter is the window's and does not.</summary>
    [Theory]
    [InlineData(new[] { K.Space }, true)]
    [InlineData(new[] { K.Enter }, true)]
    [InlineData(new[] { K.KeypadEnter }, true)]
    [InlineData(new[] { K.LeftAlt, K.Enter }, false)]
    [InlineData(new[] { K.Escape }, false)]
    public void A_main_key_presses_battle_on_the_ready_screen(int[] keys, bool starts)
    {
        using var b = new BattleBoot();
        Tap(b, keys);
        Assert.Equal(starts ? Globals.GameType.GameIng : Globals.GameType.GameReday, Globals.Instance.CurGameType);
        Assert.Equal(starts ? 1 : 0, b.Count(MsgTypeEnum.AddChangNeiRole));
    }

    [Fact]
    public void After_a_win_Esc_closes_the_ad_once_it_may_be_closed_and_the_main_key_presses_continue_then_claim()
    {
        using var b = Battle();
        b.ClickMiddle();
        // Esc over the wait for the ad does not pause.
        Tap(b, K.Escape);
        Assert.False(Keys(b).Paused);
        b.RunUntil(() => MediationSdk.ActiveOverlay is { CanClose: true }, 15);
        var ad = MediationSdk.ActiveOverlay!;
        Tap(b, K.Enter);
        Assert.Same(ad, MediationSdk.ActiveOverlay); // the ad has the screen: no button behind it is pressed
        Tap(b, K.Escape);
        Assert.Null(MediationSdk.ActiveOverlay);
        Assert.False(Keys(b).Paused);

        // The first level's win brings a new soldier: its page is over the win page, CONTINUE first.
        bool Pressable(string name) => b.Hud.BotButtons().Any(x => x.Name == name && x.Interactable);
        b.RunUntil(() => Pressable(nameof(GameView.r_contionBtn)), 5);
        Tap(b, K.Space);
        Assert.False(b.Hud.GetRewarViewObj.ActiveSelf);
        b.RunUntil(() => Pressable(nameof(GameView.w_x1Btn)), 5);
        int next = b.Count(MsgTypeEnum.AddGame_level_n);
        Tap(b, K.Enter);
        Assert.Equal(next + 1, b.Count(MsgTypeEnum.AddGame_level_n));
        Assert.False(b.Hud.m_result.ActiveSelf);
    }
}
