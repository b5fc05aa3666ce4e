namespace DiceSiege.Tests.Hud;

/// <summary>What an autoplay bot sees of the HUD: the buttons on screen, where they are, and whether a press would reach them.</summary>
[Collection("game")]
public sealed class BotButtonsTests
{
    private static string[] Names(HudScope h) => h.View.BotButtons().Select(b => b.Name).Order().ToArray();

    [Fact]
    public void Each_state_lists_the_buttons_a_player_could_see()
    {
        using var h = new HudScope(() => User.Instance.Data.gold = 0, stageRows: 5);
        Assert.Equal(new[] { "SetBtn", "m_addCavalryBtn", "m_addSworsmanBtn", "startGameBtn" }.Order(), Names(h));
        Assert.All(h.View.BotButtons(), b => Assert.True(b.Interactable && b.ScreenRect.Width > 0 && b.ScreenRect.Height > 0));

        h.Press(nameof(GameView.startGameBtn));
        Assert.Equal(new[] { "SetBtn" }, Names(h));

        h.EndBattle(win: false);
        // Waiting for the interstitial: the overlay holds every press.
        Assert.All(h.View.BotButtons(), b => Assert.False(b.Interactable));
        h.View.OpenShowReultInAd(true);
        h.RunFor(0.15);
        Assert.Equal(new[] { "SetBtn", "f_x1Btn", "f_x3Btn" }.Order(), Names(h));
        Assert.All(h.View.BotButtons(), b => Assert.True(b.Interactable));
    }

    [Fact]
    public void The_boxes_lie_on_the_screen_clear_of_each_other_and_the_banner_and_the_archer_button_is_never_listed()
    {
        using var h = new HudScope(stageRows: 5);
        h.Press(nameof(GameView.startGameBtn));
        h.EndBattle(win: true);
        h.View.OpenShowReultInAd(true);
        h.RunFor(0.15);
        var boxes = h.View.BotButtons();
        Assert.Contains(boxes, b => b.Name == nameof(GameView.w_x5Btn));
        Assert.DoesNotContain(boxes, b => b.Name == nameof(GameView.m_addArcherBtn));
        var screen = new Engine.UI.Rect(0, 0, Engine.Platform.Screen.Width, Engine.Platform.Screen.Height);
        // The big banner shown with the result sits at the bottom centre; nothing to press may lie under it.
        var banner = AdOverlayLayout.ForScreen().ToScreen(AdOverlayLayout.Banner(BannerAdSize.Width300Height250));
        var bannerUp = new Engine.UI.Rect(banner.X, screen.Height - banner.Y - banner.Height, banner.Width, banner.Height);
        foreach (var b in boxes)
        {
            Assert.False(b.ScreenRect.Overlaps(bannerUp), $"{b.Name} lies under the big banner");
            Assert.True(screen.Contains(b.ScreenRect.Min) && screen.Contains(b.ScreenRect.Max), $"{b.Name} leaves the screen");
            foreach (var o in boxes)
                if (o.Name != b.Name) Assert.False(b.ScreenRect.Overlaps(o.ScreenRect), $"{b.Name} overlaps {o.Name}");
        }
    }
}
