using System.Numerics;
using Engine.Animation;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using DiceSiege.Tests.Mode;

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

    /// <summary>Window shapes from 9:21 to 21:9 and sizes from 360×640 to 3840×2160, tall, square and wide.</summary>
    private static readonly (int w, int h)[] Shapes =
    {
        (360, 840), (360, 640), (450, 1000), (390, 844), (768, 1024), (1000, 1000), (1024, 768), (1280, 720), (1366, 768), (1920, 1080), (2520, 1080), (3840, 2160),
    };

    /// <summary>
    /// The game started as the program starts it, on each level template, the window then resized
    /// through every shape: after the camera and the HUD settle, both castles, both launchers and
    /// the field's corners are on screen, and no HUD widget nor the banner covers them (the health
    /// bars belong over their castles, but never over a launcher) — before the battle and during it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_window_shape_shows_the_castles_the_launchers_and_the_field_clear_of_the_hud(int level)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        try
        {
            // Stages 1 to 3 are built on templates 1 to 3.
            using var b = new BattleBoot(new GameData { level = level, currentStageId = level });
            Assert.StartsWith("Game_level_" + level, b.Mode.Game_leve_Obj!.Name);
            foreach (bool battle in new[] { false, true })
            {
                if (battle)
                {
                    (Screen.Width, Screen.Height) = (450, 1000);
                    b.RunFor(2);
                    b.Start();
                    b.RunFor(1);
                    // The battle's time stands still, so it is still on at the last shape; the
                    // camera and the HUD follow the window in real time.
                    b.G.Rt.TimeScale = 0;
                }
                foreach (var (width, height) in Shapes)
                {
                    Screen.Width = width;
                    Screen.Height = height;
                    b.Frames(120);
                    Assert.Equal(battle ? Globals.GameType.GameIng : Globals.GameType.GameReday, Globals.Instance.CurGameType);
                    CheckFraming(b, width, height, battle ? "battle" : "ready");
                }
            }
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    private static void CheckFraming(BattleBoot b, int width, int height, string state)
    {
        var cam = Camera.Main!;
        var screen = new Rect(0, 0, width, height);
        string at = $"{state} in {width}x{height}";
        var hud = HudRects(b.Hud).ToList();
        var bars = new[] { b.Hud.m_blueHpFather, b.Hud.m_redHpFather }.SelectMany(bar => Parts(bar.RectTransform)).ToList();

        var field = FieldPlan.Walkable;
        var corners = new[] { (field.MinX, field.MinZ), (field.MinX, field.MaxZ), (field.MaxX, field.MinZ), (field.MaxX, field.MaxZ) }
            .Select(c => cam.WorldToScreenPoint(new Vector3(c.Item1, 0, c.Item2))).Select(p => new Vector2(p.X, p.Y)).ToList();
        foreach (var c in corners)
        {
            Assert.True(screen.Contains(c), $"a field corner shows at {c}, off the window, {at}");
            foreach (var (name, r) in hud)
                Assert.False(r.Contains(c), $"{name} {r} covers the field's corner {c}, {at}");
        }
        foreach (bool player in new[] { true, false })
        {
            string side = player ? "player" : "enemy";
            var castle = ModelBox(cam, Find(player ? "BlueTawer" : "RedTawer"));
            // The launcher on its tower, and the cool-down ring round its foot as the points of its
            // mesh (a thin ring: its box's corners are open ground). The tower stands behind the castle.
            var launcher = ModelBox(cam, player ? b.Player.Owner : b.Enemy.Owner);
            var ring = MeshPoints(cam, Find(player ? "Btou" : "Rtou", "Pedestal/cd"));
            Assert.True(Inside(castle, screen), $"the {side}'s castle {castle} leaves the window, {at}");
            Assert.True(Inside(launcher, screen), $"the {side}'s launcher {launcher} leaves the window, {at}");
            Assert.All(ring, p => Assert.True(screen.Contains(p), $"the {side}'s gauge shows at {p}, off the window, {at}"));
            foreach (var (name, r) in hud)
            {
                Assert.False(r.Overlaps(castle), $"{name} {r} covers the {side}'s castle {castle}, {at}");
                Assert.False(r.Overlaps(launcher), $"{name} {r} covers the {side}'s launcher {launcher}, {at}");
                Assert.False(ring.Any(p => r.Contains(p)), $"{name} {r} covers the {side}'s gauge, {at}");
            }
            foreach (var r in bars.Where(_ => b.Hud.m_hpObj.ActiveInHierarchy))
            {
                Assert.False(r.Overlaps(launcher), $"a health bar {r} covers the {side}'s launcher {launcher}, {at}");
                Assert.False(ring.Any(p => r.Contains(p)), $"a health bar {r} covers the {side}'s gauge, {at}");
            }
        }
        // A landscape window has the queue, the cards and the start button beside the field, not below it.
        if (width >= height * 1.2f)
        {
            var v = b.Hud;
            float left = corners.Min(c => c.X), right = corners.Max(c => c.X);
            foreach (var g in new Component[] { v.OneIcon, v.TwoIcon, v.ThreeIcon, v.startGameBtn, v.m_addSworsmanBtn, v.m_addCavalryBtn })
            {
                if (!g.Owner.ActiveInHierarchy) continue;
                var r = g.GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(r.XMax <= left || r.XMin >= right, $"{g.Owner.Name} {r} is not beside the field ({left:0}..{right:0} across), {at}");
            }
        }
        // Half a pixel for rounding: the banner lies on the window's bottom edge.
        var edge = new Rect(-0.5f, -0.5f, width + 1, height + 1);
        foreach (var (name, r) in hud)
            Assert.True(Inside(r, edge), $"{name} {r} leaves the window, {at}");
    }

    /// <summary>
    /// What the HUD shows now that is not a health bar: every visible picture and text, each on
    /// its own, and the banner under it.
    /// </summary>
    private static IEnumerable<(string name, Rect r)> HudRects(GameView v)
    {
        var skip = new[] { v.m_blueHpFather.Owner, v.m_redHpFather.Owner };
        foreach (var g in v.Owner.GetComponentsInChildren<Graphic>())
        {
            if (!g.Owner.ActiveInHierarchy || g.Color.A <= 0.01f) continue;
            if (skip.Any(s => IsUnder(g.Owner, s))) continue;
            var r = g.GetComponent<RectTransform>()!.GetScreenRect();
            if (r.Width <= 0 || r.Height <= 0) continue;
            yield return (g.Owner.Name, r);
        }
        var ads = AdOverlayLayout.For(Screen.Width, Screen.Height);
        var banner = ads.ToScreen(AdOverlayLayout.Banner(BannerAdSize.Width320Height50));
        yield return ("banner", new Rect(banner.X, Screen.Height - banner.Y - banner.Height, banner.Width, banner.Height));
    }

    /// <summary>The screen points of every vertex of the object's model.</summary>
    private static List<Vector2> MeshPoints(Camera cam, SceneObject o)
    {
        var mr = o.GetComponent<MeshRenderer>()!;
        var m = o.Transform.WorldMatrix;
        var list = new List<Vector2>();
        foreach (var p in mr.Mesh!.Positions)
        {
            var s = cam.WorldToScreenPoint(Vector3.Transform(p, m));
            list.Add(new Vector2(s.X, s.Y));
        }
        return list;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var cur = o; cur != null; cur = cur.Parent)
            if (cur == root) return true;
        return false;
    }

    /// <summary>The screen box of every model drawn under the named object of the level.</summary>
    private static SceneObject Find(string name, string? child = null)
    {
        var o = SceneObject.Find(name) ?? throw new InvalidOperationException($"the level has no {name}");
        return child == null ? o : o.Transform.Find(child)?.Owner ?? throw new InvalidOperationException($"{name} has no {child}");
    }

    private static Rect ModelBox(Camera cam, SceneObject root)
    {
        var points = new List<Vector3>();
        foreach (var mr in root.GetComponentsInChildren<MeshRenderer>())
        {
            // A die in the launcher flies off when thrown: it is not part of the launcher.
            if (!mr.Owner.ActiveInHierarchy || mr.Mesh == null || mr.GetComponentInParent<DiceSiege.Dice>() != null) continue;
            var bb = mr.Bounds;
            foreach (var x in new[] { bb.Min.X, bb.Max.X })
                foreach (var y in new[] { bb.Min.Y, bb.Max.Y })
                    foreach (var z in new[] { bb.Min.Z, bb.Max.Z })
                        points.Add(new Vector3(x, y, z));
        }
        Assert.NotEmpty(points);
        return ScreenBox(cam, points);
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
