using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace DiceSiege.Tests.Hud;

/// <summary>
/// The HUD over the battle camera's view. Before the battle the hint, the start button, the
/// upgrade cards and the title row keep off the whole field, both castles and their launchers,
/// and can be pressed. In the battle the queue icons, the level title and the gear keep off both
/// castles and their launchers, the health bars keep off the launchers and their cool-down
/// gauges, and the icon row stays above the banner.
/// </summary>
[Collection("game")]
public sealed class BattleFramingTests
{
    /// <summary>The default window, a phone a little wider than it, and a taller one.</summary>
    public static TheoryData<int, int> Windows => new() { { 450, 1000 }, { 390, 844 }, { 450, 1200 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_ready_screen_shows_the_field_and_both_castles_clear_of_the_panel_and_the_title_row(int width, int height)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        try
        {
            Screen.Width = width;
            Screen.Height = height;
            Camera cam = null!;
            // No gold: the cards show their video badges; with the first-session hint still up.
            using var h = new HudScope(() => User.Instance.Data.gold = 0, onCreated: _ => cam = BattleScene.BuildCamera());
            h.RunFor(3);

            var v = h.View;
            Assert.True(v.s2_show2.ActiveInHierarchy && v.mainHandViewObj.ActiveInHierarchy, "the pre-battle panel and the hint are up");
            var pressable = new (string name, Button button)[]
            {
                (nameof(GameView.startGameBtn), v.startGameBtn), (nameof(GameView.m_addSworsmanBtn), v.m_addSworsmanBtn), (nameof(GameView.m_addCavalryBtn), v.m_addCavalryBtn),
            };
            var panel = pressable.SelectMany(b => Parts(b.button.GetComponent<RectTransform>()!).Select(r => (b.name, r)))
                .Concat(Parts(v.s2_show2.GetComponent<RectTransform>()!).Select(r => ("hint", r)))
                .Where(p => p.r.Width > 0 && p.r.Height > 0).ToList();
            var topRow = v.m_levelTxt.Owner.Transform.Parent!.Owner;
            var top = new[] { topRow.FindChild("LevelPill")!, v.goldText.Owner.Transform.Parent!.Owner, v.SetBtn.Owner }
                .SelectMany(o => Parts(o.GetComponent<RectTransform>()!).Select(r => (o.Name, r))).ToList();
            var screen = new Rect(0, 0, width, height);

            var field = ScreenBox(cam, FieldPlan.ViewPoints());
            Assert.True(Inside(field, screen), $"the field {field} leaves the {width}x{height} window");
            foreach (bool player in new[] { true, false })
            {
                string side = player ? "player" : "enemy";
                var castle = ScreenBox(cam, CastlePoints(player));
                var launcher = ScreenBox(cam, LauncherPoints(player));
                Assert.True(Inside(castle, screen) && Inside(launcher, screen), $"{side}'s castle {castle} or launcher {launcher} leaves the {width}x{height} window");
                foreach (var (name, r) in panel.Concat(top))
                {
                    Assert.False(r.Overlaps(castle), $"{name} {r} covers the {side}'s castle {castle} in {width}x{height}");
                    Assert.False(r.Overlaps(launcher), $"{name} {r} covers the {side}'s launcher {launcher} in {width}x{height}");
                }
            }
            foreach (var (name, r) in panel.Concat(top))
            {
                Assert.False(r.Overlaps(field), $"{name} {r} covers the field {field} in {width}x{height}");
                Assert.True(Inside(r, screen), $"{name} {r} leaves the {width}x{height} window");
            }

            // The banner shown with the HUD lies along the bottom of the reference screen; the panel stays above it.
            var ads = AdOverlayLayout.For(width, height);
            var banner = AdOverlayLayout.Banner(BannerAdSize.Width320Height50);
            float bannerTop = height - (ads.OffsetY + banner.Y * ads.Scale);
            foreach (var (name, r) in panel)
                Assert.True(r.YMin >= bannerTop, $"{name} {r} reaches into the banner (top at {bannerTop:0}) in {width}x{height}");

            foreach (var (name, _) in pressable)
                Assert.True(h.Button(name) is { Interactable: true }, $"{name} cannot be pressed in {width}x{height}");
            h.Press(nameof(GameView.startGameBtn));
            Assert.Equal(1, h.Count(MsgTypeEnum.AddChangNeiRole));
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_battle_marks_leave_both_castles_launchers_and_gauges_in_sight(int width, int height)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        try
        {
            Screen.Width = width;
            Screen.Height = height;
            Camera cam = null!;
            using var h = new HudScope(onCreated: _ =>
            {
                // As the battle does: the camera in place, then the castle positions while the HUD is made.
                cam = BattleScene.BuildCamera();
                MsgMng.Dispatch(MsgTypeEnum.CreaterUIZuoBiao, FieldPlan.PlayerCastle, FieldPlan.EnemyCastle);
            });
            h.Press(nameof(GameView.startGameBtn));
            cam.GetComponent<Animator>()!.Play(BattleCameraRig.StartState);
            MsgMng.Dispatch(MsgTypeEnum.SetMyRoleIconList, new List<int> { 0, 1 });
            h.RunFor(3);

            var v = h.View;
            var icons = new[] { v.OneIcon, v.TwoIcon, v.ThreeIcon }.SelectMany(i => Parts(i.RectTransform).Select(r => (i.Owner.Name, r))).ToList();
            var level = v.m_levelTxt.Owner.Transform.Parent!.Owner.FindChild("LevelPill")!.GetComponent<RectTransform>()!;
            var top = Parts(level).Select(r => ("level", r)).Concat(Parts(v.SetBtn.GetComponent<RectTransform>()!).Select(r => ("gear", r))).ToList();
            var bars = Parts(v.m_blueHpFather.RectTransform).Select(r => ("blue bar", r))
                .Concat(Parts(v.m_redHpFather.RectTransform).Select(r => ("red bar", r))).ToList();
            var screen = new Rect(0, 0, width, height);

            foreach (bool player in new[] { true, false })
            {
                string side = player ? "player" : "enemy";
                var castle = ScreenBox(cam, CastlePoints(player));
                var launcher = ScreenBox(cam, LauncherPoints(player));
                Assert.True(Inside(castle, screen) && Inside(launcher, screen), $"{side}'s castle {castle} or launcher {launcher} leaves the {width}x{height} window");

                foreach (var (name, r) in icons.Concat(top))
                {
                    Assert.False(r.Overlaps(castle), $"{name} {r} covers the {side}'s castle {castle} in {width}x{height}");
                    Assert.False(r.Overlaps(launcher), $"{name} {r} covers the {side}'s launcher {launcher} in {width}x{height}");
                }
                foreach (var (name, r) in bars)
                    Assert.False(r.Overlaps(launcher), $"{name} {r} covers the {side}'s launcher {launcher} in {width}x{height}");

                // The gauge is a thin ring: every point of it must stay uncovered.
                foreach (var p in GaugePoints(player))
                {
                    var s = cam.WorldToScreenPoint(p);
                    var at = new Vector2(s.X, s.Y);
                    Assert.True(screen.Contains(at), $"the {side}'s gauge leaves the window at {at}");
                    foreach (var (name, r) in icons.Concat(top).Concat(bars))
                        Assert.False(r.Contains(at), $"{name} {r} covers the {side}'s gauge at {at} in {width}x{height}");
                }
            }

            foreach (var (name, r) in icons.Concat(top).Concat(bars))
                Assert.True(Inside(r, screen), $"{name} {r} leaves the {width}x{height} window");

            // The banner lies along the bottom of the reference screen, fitted and centred in the window.
            var ads = AdOverlayLayout.For(width, height);
            var banner = AdOverlayLayout.Banner(BannerAdSize.Width320Height50);
            float bannerTop = height - (ads.OffsetY + banner.Y * ads.Scale);
            foreach (var (name, r) in icons)
                Assert.True(r.YMin >= bannerTop, $"{name} {r} reaches into the banner (top at {bannerTop:0}) in {width}x{height}");
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    /// <summary>A widget and everything drawn under it (an icon's ring and tag, a bar's tower mark), each on its own.</summary>
    private static IEnumerable<Rect> Parts(RectTransform rt) =>
        new[] { rt }.Concat(rt.Owner.GetComponentsInChildren<RectTransform>()).Select(r => r.GetScreenRect()).Distinct();

    private static bool Inside(Rect r, Rect outer) => r.XMin >= outer.XMin && r.XMax <= outer.XMax && r.YMin >= outer.YMin && r.YMax <= outer.YMax;

    private static Rect ScreenBox(Camera cam, IEnumerable<Vector3> points)
    {
        var s = points.Select(p => cam.WorldToScreenPoint(p)).Select(p => new Vector2(p.X, p.Y)).ToList();
        return Rect.FromMinMax(s.Aggregate(Vector2.Min), s.Aggregate(Vector2.Max));
    }

    /// <summary>A castle-local point in the world: the enemy's castle is turned half a turn.</summary>
    private static Vector3 AtCastle(bool player, Vector3 local) =>
        (player ? FieldPlan.PlayerCastle : FieldPlan.EnemyCastle) + (player ? local : new Vector3(-local.X, local.Y, -local.Z));

    /// <summary>The building up to its battlements, its towers' roof tips, and the launch tower down to its foot.</summary>
    private static IEnumerable<Vector3> CastlePoints(bool player)
    {
        foreach (var x in new[] { -4.8f, 4.8f })
            foreach (var z in new[] { 0f, -5.6f })
                foreach (var y in new[] { 0f, 3.3f })
                    yield return AtCastle(player, new Vector3(x, y, z));
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            yield return AtCastle(player, new Vector3(x, 5.6f, -1.0f));
            yield return AtCastle(player, new Vector3(x, 6.5f, -4.7f));
        }
        var tower = player ? FieldPlan.PlayerLauncher : FieldPlan.EnemyLauncher;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            yield return tower + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * FieldPlan.PedestalRadius;
        }
    }

    /// <summary>The launcher on its tower with its arm raised.</summary>
    private static IEnumerable<Vector3> LauncherPoints(bool player)
    {
        var at = player ? FieldPlan.PlayerLauncher : FieldPlan.EnemyLauncher;
        foreach (var x in new[] { -1.5f, 1.5f })
            foreach (var y in new[] { 0f, 3.6f })
                foreach (var z in new[] { -1.8f, 1.8f })
                    yield return at + new Vector3(x, FieldPlan.PedestalHeight + y, z);
    }

    /// <summary>The cool-down ring round the launcher's foot, inner and outer edge.</summary>
    private static IEnumerable<Vector3> GaugePoints(bool player)
    {
        var at = (player ? FieldPlan.PlayerLauncher : FieldPlan.EnemyLauncher) + new Vector3(0, FieldPlan.PedestalHeight, 0);
        foreach (var radius in new[] { FieldPlan.PedestalRadius - 0.5f, FieldPlan.PedestalRadius - 0.08f })
            for (int i = 0; i < 48; i++)
            {
                float a = i * MathF.Tau / 48;
                yield return at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
            }
    }
}
