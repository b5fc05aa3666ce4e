/*
 * Tests the win page's multiplier bar at two levels: NeedleZones as a plain mapping from position
 * to multiplier, and the live view, where each frame turns the needle's position into a reward
 * text and a highlighted label. WinPage opens the page and pauses the swing so that a test can
 * place the needle itself; the last test leaves the tween running and samples it.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace DiceSiege.Tests.Hud;

/// <summary>The multiplier bar of the win page: zone borders, the reward under the needle and the swing.</summary>
[Collection("game")]
public sealed class NeedleTests
{
    /// <summary>
    /// A zone includes its left border and excludes its right one: -243.01 still gives 2, -243
    /// gives 3, and 64.99 gives 5 where 65 gives 4.
    /// </summary>
    [Theory]
    [InlineData(-321f, 2)]
    [InlineData(-243.01f, 2)]
    [InlineData(-243f, 3)]
    [InlineData(-152f, 4)]
    [InlineData(-67f, 5)]
    [InlineData(64.99f, 5)]
    [InlineData(65f, 4)]
    [InlineData(151f, 3)]
    [InlineData(238.99f, 3)]
    [InlineData(239f, 2)]
    [InlineData(316.7f, 2)]
    public void A_border_belongs_to_the_zone_on_its_right(float x, int multiplier) =>
        Assert.Equal(multiplier, NeedleZones.MultiplierOf(NeedleZones.ZoneOf(x, NeedleZones.Borders)));

    private static HudScope WinPage(int baseReward)
    {
        var h = new HudScope(stageRows: 5);
        h.View.startGameEvent();
        h.EndBattle(win: true);
        h.View.OpenShowReultInAd(true);
        h.RunFor(0.15);
        Assert.True(h.View.m_isMoveTongJi);
        // Hold the needle still so each frame reads the place we set.
        h.View.l_zhiZhenObj.Transform.DOPause();
        // Replaced after the page has opened, so it changes the texts computed per frame and not
        // the reward already paid.
        h.View.m_baseGlob = baseReward;
        return h;
    }

    [Fact]
    public void With_a_base_of_ten_the_texts_follow_the_zones_and_the_zone_label_turns_green()
    {
        using var h = WinPage(10);
        var v = h.View;
        // One position inside each of the seven zones, left to right, in the same order as the
        // labels below.
        var xs = new[] { -300f, -200f, -100f, 0f, 100f, 200f, 300f };
        var labels = new[] { v.L2Txt, v.L3Txt, v.L4Txt, v.L5Txt, v.R4Txt, v.R3Txt, v.R2Txt };
        var seen = new List<string>();
        for (int zone = 0; zone < xs.Length; zone++)
        {
            v.l_zhiZhenRect.AnchoredPosition = new Vector2(xs[zone], v.l_zhiZhenRect.AnchoredPosition.Y);
            h.Frames(1);
            seen.Add(v.m_winGlobTxt.Text);
            Assert.Equal(v.m_winGlobTxt.Text, v.m_winGetX5Txt.Text);
            Assert.Same(labels[zone], v.m_curLtxt);
            // Checking all labels, not just the current one, proves that the label left behind
            // went back to white.
            for (int i = 0; i < labels.Length; i++)
                Assert.Equal(i == zone ? new Color(0, 1, 0, 1) : Color.White, labels[i].Color);
        }
        Assert.Equal(new[] { "+20", "+30", "+40", "+50", "+40", "+30", "+20" }, seen);
    }

    [Fact]
    public void The_needle_swings_between_its_ends_two_seconds_a_leg_without_end()
    {
        using var h = new HudScope(stageRows: 5);
        h.View.startGameEvent();
        h.EndBattle(win: true);
        h.View.OpenShowReultInAd(true);
        h.RunFor(0.1 + 0.02);
        float min = float.MaxValue, max = float.MinValue;
        // Nine seconds at 60 frames each, which is more than two full round trips of four seconds.
        for (int i = 0; i < 60 * 9; i++)
        {
            h.Frames(1);
            float x = h.View.l_zhiZhenRect.AnchoredPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        Assert.InRange(min, -321.5f, -318f);
        Assert.InRange(max, 314f, 317.2f);
        Assert.Equal(h.View.l_zhiZhenObj.Transform.LocalPosition.X, h.View.l_zhiZhenRect.AnchoredPosition.X, 3);
    }
}
