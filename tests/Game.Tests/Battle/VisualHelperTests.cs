/*
 * Checks the helpers behind the game's visuals: curve points, scrolling textures, the camera's fit
 * to the screen, spinning effects, flying numbers and the registered templates. Pure functions are
 * called directly. Component tests start a GameTestRuntime, build an object, advance a fixed
 * number of frames of known length and compare fields with values worked out from speed times
 * time. Tests that load prefabs call ContentCatalog.RegisterAll first, since the lookups depend on
 * what it registers.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Battle;

[Collection("game")]
public class VisualHelperTests
{
    /// <summary>
    /// Despite the method's name the curve has three points and is of second degree. At t = 0.5 the
    /// weights are 0.25, 0.5 and 0.25, so x = 0.5 + 0.5 = 1 and y = 0.5 * 2 = 1.
    /// </summary>
    [Fact]
    public void The_quadratic_curve_passes_its_ends_and_bends_toward_the_control_point()
    {
        var p0 = Vector3.Zero;
        var p1 = new Vector3(1, 2, 0);
        var p2 = new Vector3(2, 0, 0);
        Assert.Equal(new Vector3(1, 1, 0), BezierUtils.CalculateCubicBezierPoint(0.5f, p0, p1, p2));
        Assert.Equal(p0, BezierUtils.CalculateCubicBezierPoint(0f, p0, p1, p2));
        Assert.Equal(p2, BezierUtils.CalculateCubicBezierPoint(1f, p0, p1, p2));

        // The list leaves out the start point: four points begin at t = 0.25 and end on p2, so a
        // caller that needs p0 must add it.
        var list = BezierUtils.GetBeizerList(p0, p1, p2, 4);
        Assert.Equal(4, list.Length);
        Assert.Equal(BezierUtils.CalculateCubicBezierPoint(0.25f, p0, p1, p2), list[0]);
        Assert.Equal(p2, list[^1]);
    }

    /// <summary>
    /// Only values beyond 1 or -1 are wrapped, by one whole step toward zero: 1.05 gives 0.05,
    /// while exactly 1 and -1 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 0.05f)]
    [InlineData(-1.05f, -0.05f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.5f, 0.5f)]
    public void Texture_offsets_wrap_by_one_step(float offset, float expected) =>
        Assert.Equal(expected, UVAnimation.Wrap(offset), 5);

    [Fact]
    public void A_scrolling_texture_advances_by_its_speed_and_wraps()
    {
        using var g = new GameTestRuntime();
        var obj = new SceneObject("water");
        var shared = new Material(ShaderKind.Unlit);
        obj.AddComponent<MeshRenderer>().Set(Primitives.Quad(), shared);
        var tint = new Color(1, 0.5f, 0.25f);
        // The fields are set before the component joins the object, so they are in place when it
        // first runs. Starting x at 0.95 makes it pass 1 within the few frames below.
        var uv = new UVAnimation { uvDefaultOffset = new Vector2(0.95f, 0), uvOffsetSpeed = new Vector2(0.5f, -0.25f), pauseTimer = true, matDefaultColor = tint };
        obj.AddComponent(uv);

        g.Frames(7, dt: 0.02f); // 0.14 s: x passes 1 once

        // x travels 0.5 * 0.14 = 0.07 to 1.02 and wraps to 0.02; y travels -0.25 * 0.14 = -0.035
        // and has no need to wrap.
        Assert.Equal(0.95f + 0.07f - 1f, uv.m_offset.X, 4);
        Assert.Equal(-0.035f, uv.m_offset.Y, 4);
        Assert.Equal(uv.m_offset, uv._mat!.TextureOffset);
        Assert.NotSame(shared, uv._mat); // scrolls and tints its own copy, not everyone's
        Assert.Equal(tint, uv._mat!.GetColor("_TintColor"));
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
        Assert.Equal(Vector2.Zero, shared.TextureOffset);

        Engine.Timing.Time.TimeScale = 0;
        g.Frames(5, dt: 0.02f);
        Assert.Equal(-0.035f, uv.m_offset.Y, 4); // game time stopped: so does a pausable scroll
    }

    [Fact]
    public void A_scroller_without_renderer_switches_itself_off()
    {
        using var g = new GameTestRuntime();
        var obj = new SceneObject("bare");
        var uv = new UVAnimation { uvOffsetSpeed = Vector2.One };
        obj.AddComponent(uv);
        g.Frames(5);
        Assert.False(uv.Enabled);
        // At a speed of one per second five frames would have moved the offset, so zero shows that
        // it switched off before scrolling at all.
        Assert.Equal(Vector2.Zero, uv.m_offset);
    }

    /// <summary>
    /// The size follows height / width, which keeps the visible width, 2 * size * width / height,
    /// at about 4.51 in each case. At 750 by 1664 that is 2 * 5 * 750 / 1664; doubling the width
    /// halves the size to 2.5.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 4.008f)]
    [InlineData(750, 1664, 5f)]
    [InlineData(1500, 1664, 2.5f)]
    public void The_camera_keeps_the_reference_width(int width, int height, float size)
    {
        using var g = new GameTestRuntime();
        var (oldWidth, oldHeight) = (Screen.Width, Screen.Height);
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            var obj = new SceneObject("Main Camera");
            var camera = obj.AddComponent<Camera>();
            var fit = obj.AddComponent<CameraAdjust>();
            g.Frames(1);
            Assert.Equal(size, fit.factOrthoSize, 3);
            Assert.Equal(fit.factOrthoSize, camera.OrthographicSize);
            Assert.Equal(((float)width, (float)height), (fit.factWidth, fit.factHeight));
        }
        finally
        {
            // Screen is static, so its size is put back even when an assertion fails; otherwise
            // later tests would run under this one's screen.
            Screen.Width = oldWidth;
            Screen.Height = oldHeight;
        }
    }

    [Fact]
    public void A_spin_keeps_turning_in_real_time_while_the_game_is_paused()
    {
        using var g = new GameTestRuntime();
        var obj = new SceneObject("spinner");
        obj.AddComponent(new EffectRotate { SpeedY = 90 });
        Engine.Timing.Time.TimeScale = 0;
        // Thirty frames of 1/30 s make one real second, worth 90 degrees at this speed. With the
        // time scale at 0 no game time passes, so a spin driven by game time would stay at 0.
        g.Frames(30, dt: 1f / 30f);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_counter_fades_from_1_4_and_lives_until_1_4_seconds()
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        var obj = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab("blueFont"), true)!;
        var font = obj.GetComponent<FlyFont>()!;
        // The flag chooses the look: true sets IsBule and plays the state "font", false plays
        // "upfont", as the red counter's test shows.
        font.SetNumber("+6.", true);
        Assert.True(font.IsBule);
        Assert.Equal("font", obj.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.Equal("+6.", font.m_textMesh!.Text);

        g.Frames(1, dt: 0.1f);
        var c = font.m_textMesh.Color;
        Assert.Equal((0f, 0.525f, 1f), (c.R, c.G, c.B));
        // The alpha starts above 1 and falls by one per second: 1.4 - 0.1 = 1.3. It therefore
        // stays fully opaque for the first 0.4 s.
        Assert.Equal(1.3f, c.A, 4);

        g.Frames(12, dt: 0.1f); // 1.3 s shown
        Assert.True(obj.Exists);
        // Two frames reach 1.5 s, clear of the 1.4 s limit, so rounding in the summed frame times
        // cannot decide the result.
        g.Frames(2, dt: 0.1f);
        Assert.False(obj.Exists);
    }

    [Fact]
    public void The_red_counter_uses_the_red_colour()
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        var obj = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab("redFont"), true)!;
        var font = obj.GetComponent<FlyFont>()!;
        font.SetNumber("-1", false);
        Assert.Equal("upfont", obj.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        g.Frames(1, dt: 0.1f);
        var c = font.m_textMesh!.Color;
        // The alpha is left out of the comparison because it changes with the time shown.
        Assert.Equal((1f, 0.1333f, 0f), (c.R, c.G, c.B));
    }

    [Fact]
    public void Every_template_is_registered_under_its_path()
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        BattleTables.LoadShipped();
        foreach (var id in new[] { 1, 2, 3 })
        {
            // The table row supplies the prefab's base name, and the enemy's template is found
            // under the same name with "_enemy" added.
            var row = BattleField.Row(id);
            foreach (var suffix in new[] { "", "_enemy" })
            {
                var template = AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab(row.Prefab + suffix));
                Assert.NotNull(template);
                // The two sides differ in layer: 12 for the plain template and 13 for the enemy's.
                Assert.Equal(suffix == "" ? 12 : 13, template!.Layer);
                Assert.NotNull(template.GetComponent<Engine.Physics.Rigidbody>());
                Assert.True(template.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
                Assert.NotNull(template.GetComponent<Engine.Physics.CapsuleCollider>());
                Assert.NotNull(template.GetComponent<Engine.Navigation.NavAgent>());
                var states = template.GetComponent<Engine.Animation.Animator>()!.Controller!;
                foreach (var s in new[] { "stand", "run", "attack", "die" }) Assert.True(states.HasState(s));
                // Animation events name their method as a string, so the compiler would not notice
                // a renamed handler. "Dead" must sit at normalized time 1, the very end of the
                // state.
                Assert.Contains(states.GetState("attack")!.Events, e => e.Method == "AttackEvent");
                Assert.Contains(states.GetState("die")!.Events, e => e.Method == "Dead" && e.NormalizedTime == 1f);
                var range = template.FindChild("range")!;
                // The range sphere must be a trigger, so that it reports overlaps without pushing
                // bodies apart.
                Assert.True(range.GetComponent<Engine.Physics.SphereCollider>()!.IsTrigger);
                Assert.NotNull(range.GetComponent<PerceptiongRange>());
            }
        }
        Assert.NotNull(AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab("Archer"))!.FindChild("kuo"));
        Assert.NotNull(AssetStore.Load<SceneObject>("Bundles/Prefab/ball/Arrow")?.GetComponent<Arrow>());
        Assert.NotNull(AssetStore.Load<SceneObject>("Bundles/Prefab/ball/Arrow_enemy")?.GetComponent<Arrow>());
        Assert.False(AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab("redFont"))!.GetComponent<FlyFont>()!.IsBule);
    }
}
