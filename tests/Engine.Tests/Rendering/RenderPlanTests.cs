/*
 * Checks how the render plan turns the scene into batches, lines and texts, and how overlays are
 * ordered, all without a GPU. A test opens a TestRuntime, mostly fixes the screen size and adds
 * FieldCamera, fills the scene with Put and then reads what BuildPlan returns. A batch points at a
 * run of plan.Instances through FirstInstance and InstanceCount. RenderSystem.Current is static,
 * so the runtime has to be opened before anything else.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>
/// The tests work on the static RenderSystem.Current and Camera.Main, so they must not run beside
/// others that do; xUnit runs the classes of one collection in sequence.
/// </summary>
[Collection("engine")]
public class RenderPlanTests
{
    /// <summary>
    /// Looks down at the origin from 60 units away, between the clip planes at 1 and 200, so things
    /// placed near the origin are in view. Without such a camera the plan stays empty.
    /// </summary>
    private static Camera FieldCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 20;
        cam.NearClipPlane = 1;
        cam.FarClipPlane = 200;
        o.Transform.LocalEulerAngles = new Vector3(50, 0, 0);
        // Forward follows from the angles, so they have to be set before this line.
        o.Transform.Position = -o.Transform.Forward * 60;
        return cam;
    }

    /// <summary>
    /// Casts no shadow unless asked, so that the tests which count draw calls do not get a shadow
    /// batch as well.
    /// </summary>
    private static MeshRenderer Put(Mesh mesh, Material mat, Vector3 pos, bool shadow = false)
    {
        var o = new SceneObject("thing");
        o.Transform.Position = pos;
        return o.AddComponent<MeshRenderer>().Set(mesh, mat, shadow);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    [InlineData(1000)]
    public void Renderers_of_one_mesh_and_material_make_one_draw_call(int count)
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        var mesh = Primitives.Capsule();
        var mat = new Material();
        // Fills rows of 20 with x from -10 to 9, and after 20 rows starts again at the first. At
        // 1000, objects lie on top of each other, but they stay close to the origin so that none
        // is culled and the instance count matches.
        for (int i = 0; i < count; i++) Put(mesh, mat, new Vector3(i % 20 - 10, 0, i / 20 % 20 - 10));

        var plan = RenderSystem.Current.BuildPlan();

        var batch = Assert.Single(plan.Batches);
        Assert.Equal(count, batch.InstanceCount);
        Assert.Equal(RenderPass.Opaque, batch.Pass);
        Assert.Equal(1, plan.DrawCalls);
        // Triangles are counted per instance, not once per batch.
        Assert.Equal(count * mesh.TriangleCount, plan.Triangles);
    }

    [Fact]
    public void Colour_travels_per_instance_while_mesh_texture_and_shader_split_batches()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        var soldier = Primitives.Capsule();
        var die = Primitives.Box();
        var blue = new Material(ShaderKind.Lit, Color.Blue);
        var red = new Material(ShaderKind.Lit, Color.Red);
        var textured = new Material(ShaderKind.Lit) { MainTexture = Texture.Solid(Color.Gray) };
        var unlit = new Material(ShaderKind.Unlit);
        for (int i = 0; i < 5; i++) Put(soldier, blue, new Vector3(i, 0, 0));
        for (int i = 0; i < 4; i++) Put(soldier, red, new Vector3(i, 0, 3));
        Put(die, blue, Vector3.Zero);
        Put(soldier, textured, Vector3.Zero);
        Put(soldier, unlit, Vector3.Zero);

        var plan = RenderSystem.Current.BuildPlan();

        // The blue and red soldiers share one batch; the box, the textured soldier and the unlit
        // one take one each.
        Assert.Equal(4, plan.Batches.Count);
        var crowd = plan.Batches.Single(b => b.Mesh == soldier && b.Material.Shader == ShaderKind.Lit && b.Material.MainTexture == null);
        Assert.Equal(9, crowd.InstanceCount);
        // The order inside the batch is not promised here, so the colours are counted instead of
        // compared by position.
        var colours = plan.Instances.Slice(crowd.FirstInstance, crowd.InstanceCount).ToArray().Select(i => i.Color).ToList();
        Assert.Equal(5, colours.Count(c => c == Color.Blue.ToVector4()));
        Assert.Equal(4, colours.Count(c => c == Color.Red.ToVector4()));
        // Opaque batches come grouped by shader: every lit one before the unlit one.
        Assert.Equal(ShaderKind.Unlit, plan.Batches[^1].Material.Shader);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        var mesh = Primitives.Box();
        var mat = new Material();
        var shown = Put(mesh, mat, Vector3.Zero);
        var disabled = Put(mesh, mat, Vector3.One);
        var hidden = Put(mesh, mat, -Vector3.One);
        var parent = new SceneObject("parent");
        var child = Put(mesh, mat, new Vector3(2, 0, 0));
        // The child itself stays enabled and active; only its parent is switched off below, which
        // must be enough to hide it.
        child.Transform.SetParent(parent.Transform);
        var doomed = Put(mesh, mat, new Vector3(3, 0, 0));
        // A template carries a renderer too but is not part of the scene, so it must not show up
        // in either count.
        var template = SceneObject.CreateTemplate("soldier");
        template.AddComponent<MeshRenderer>().Set(mesh, mat);

        disabled.Enabled = false;
        hidden.Owner.SetActive(false);
        parent.SetActive(false);
        SceneObject.Destroy(doomed.Owner);
        // A frame passes between Destroy and the plan, so the test does not depend on whether the
        // object goes at once.
        t.Frames(1);

        Assert.Equal(1, RenderSystem.Current.BuildPlan().InstanceCount);
        disabled.Enabled = true;
        parent.SetActive(true);
        // The first one, the re-enabled one and the child under its parent; the object made
        // inactive itself, the destroyed one and the template stay out.
        Assert.Equal(3, RenderSystem.Current.BuildPlan().InstanceCount);
    }

    [Fact]
    public void Things_out_of_view_are_culled_and_the_culling_mask_hides_layers()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = FieldCamera();
        var mesh = Primitives.Box();
        var mat = new Material();
        Put(mesh, mat, Vector3.Zero);
        Put(mesh, mat, new Vector3(200, 0, 0));  // far off to the side
        Put(mesh, mat, cam.Transform.Position - cam.Transform.Forward * 10); // behind the camera
        var ui = Put(mesh, mat, new Vector3(1, 0, 0));
        ui.Owner.Layer = 5;
        // One bit per layer: all bits set except the one for layer 5.
        cam.CullingMask = ~(1 << 5);

        var plan = RenderSystem.Current.BuildPlan();

        Assert.Equal(1, plan.InstanceCount);
        // Only the two out of view count as culled. The one hidden by the mask counts neither as
        // an instance nor as culled.
        Assert.Equal(2, plan.Culled);
    }

    [Fact]
    public void Shadow_casters_get_one_blob_each_on_the_ground_in_a_single_call()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        RenderSystem.Current.Lighting.GroundHeight = 0.5f;
        var mesh = Primitives.Capsule(0.5f, 2);
        var mat = new Material();
        // Height 2 centred at 1.5 puts the foot of each capsule at 0.5, right on the ground set
        // above.
        for (int i = 0; i < 10; i++) Put(mesh, mat, new Vector3(i, 1.5f, 2), shadow: true);
        // An eleventh capsule without a shadow, which must not add a blob.
        Put(mesh, mat, new Vector3(0, 1, -3));

        var plan = RenderSystem.Current.BuildPlan();

        var shadows = Assert.Single(plan.Batches, b => b.Pass == RenderPass.Shadows);
        Assert.Equal(10, shadows.InstanceCount);
        // In a System.Numerics matrix M41 to M43 hold the position and, for an unrotated blob, M11
        // is the scale along x.
        var first = plan.Instances[shadows.FirstInstance].World;
        Assert.Equal(0.52f, first.M42, 3);           // just above the ground
        Assert.Equal(2f, first.M43, 3);              // under the object
        Assert.True(first.M11 > 1f, "wider than the object's radius");
        // One call for all eleven capsules and one for the ten blobs.
        Assert.Equal(2, plan.DrawCalls);
    }

    [Fact]
    public void See_through_surfaces_are_drawn_after_the_opaque_ones_far_to_near()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        var mesh = Primitives.Cylinder();
        // The alpha of 0.5 alone moves this Lit material to the transparent pass; the shader is
        // the same as the opaque one's.
        var glass = new Material(ShaderKind.Lit, Color.Green.WithAlpha(0.5f));
        // Added before the far one, so the far-to-near order below cannot come from the order of
        // adding.
        var near = Put(mesh, glass, new Vector3(0, 0, -5));
        var far = Put(mesh, glass, new Vector3(0, 0, 8));
        var opaque = Put(mesh, new Material(), Vector3.Zero);
        var gauge = Put(Primitives.Disc(), new Material(ShaderKind.RadialFill), new Vector3(0, 0, 2));
        // By depth the disc at z 2 would fall between the two glass cylinders and split their
        // batch; the sorting order outranks depth and puts it last.
        gauge.SortingOrder = 10;

        var plan = RenderSystem.Current.BuildPlan();

        Assert.Equal(new[] { RenderPass.Opaque, RenderPass.Transparent, RenderPass.Transparent }, plan.Batches.Select(b => b.Pass));
        var glassBatch = plan.Batches[1];
        Assert.Equal(2, glassBatch.InstanceCount); // the two neighbours in the sort share a call
        Assert.Equal(8f, plan.Instances[glassBatch.FirstInstance].World.M43, 3);
        Assert.Equal(-5f, plan.Instances[glassBatch.FirstInstance + 1].World.M43, 3);
        Assert.Equal(ShaderKind.RadialFill, plan.Batches[2].Material.Shader); // higher sorting order last
    }

    [Fact]
    public void Gauges_at_different_angles_cannot_share_a_call()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        var disc = Primitives.Disc();
        // Two separate materials on purpose: while their values are equal they share one call, so
        // grouping goes by content and not by object.
        var mine = new Material(ShaderKind.RadialFill);
        var theirs = new Material(ShaderKind.RadialFill);
        Put(disc, mine, new Vector3(-3, 0, -8));
        Put(disc, theirs, new Vector3(3, 0, 8));
        mine.SetFloat("_Angle", 270);
        theirs.SetFloat("_Angle", 270);
        Assert.Equal(1, RenderSystem.Current.BuildPlan().DrawCalls);
        theirs.SetFloat("_Angle", 90);
        // The angle belongs to the whole call, unlike the colour, which travels with each
        // instance.
        Assert.Equal(2, RenderSystem.Current.BuildPlan().DrawCalls);
    }

    [Fact]
    public void Lines_and_texts_are_collected_in_their_sorting_order()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        // Places its points at (0, i, i), so a line of n points has n - 1 segments with some
        // length.
        LineRenderer Line(string name, int layer, int order, int points)
        {
            var l = new SceneObject(name).AddComponent<LineRenderer>();
            l.SortingLayerID = layer;
            l.SortingOrder = order;
            l.PositionCount = points;
            for (int i = 0; i < points; i++) l.SetPosition(i, new Vector3(0, i, i));
            return l;
        }
        // Created first, yet drawn last: layer 2 comes after layer 0, although the other line has
        // the higher order within its layer.
        var top = Line("NpcLine", 2, 0, 10);
        var under = Line("MyLine", 0, 5, 50);
        // One point makes no segment, so this line must be left out.
        var single = Line("dot", 0, 0, 1);
        var hidden = Line("hidden", 0, 0, 5);
        hidden.Owner.SetActive(false);
        var text = new SceneObject("blueFont").AddComponent<TextMesh>();
        text.Text = "+6";
        // Has no text set, so it must not be collected either.
        var empty = new SceneObject("empty").AddComponent<TextMesh>();

        var plan = RenderSystem.Current.BuildPlan();

        Assert.Equal(new[] { under, top }, plan.Lines);
        Assert.Equal(new[] { text }, plan.Texts);
        // Two triangles per segment and per character: 98 for 50 points, 18 for 10 points and 4
        // for the two characters, 120 in all.
        Assert.Equal(2 * 49 + 2 * 9 + 2 * 2, plan.Triangles);
    }

    [Fact]
    public void Without_a_camera_nothing_is_planned()
    {
        using var t = new TestRuntime();
        // Something drawable is there, so the empty result can only come from the missing camera.
        Put(Primitives.Box(), new Material(), Vector3.Zero);
        var plan = RenderSystem.Current.BuildPlan();
        Assert.Null(plan.Camera);
        Assert.Equal(0, plan.DrawCalls);
    }

    [Fact]
    public void A_texture_scrolling_every_frame_does_not_pile_up_batches()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        // Reading Material gives the renderer its own copy, and the loop below scrolls that copy.
        var river = Put(Primitives.Plane(), new Material(ShaderKind.Unlit), Vector3.Zero).Material;
        // One plan is reused for all the frames, unlike in the other tests, because leftovers from
        // earlier builds are what would pile up.
        var plan = new RenderPlan();
        for (int frame = 0; frame < 100; frame++)
        {
            river.TextureOffset = new Vector2(frame * 0.01f, 0);
            plan.Build(RenderSystem.Current, Camera.Main);
            Assert.Equal(1, plan.DrawCalls);
            // The batch must carry this frame's offset and not one kept from an earlier build.
            Assert.Equal(new Vector2(frame * 0.01f, 0), plan.Batches[0].Material.TextureOffset);
        }
    }

    [Fact]
    public void Overlays_run_in_ascending_order_and_leave_when_disposed()
    {
        using var t = new TestRuntime();
        var rs = RenderSystem.Current;
        var hud = rs.AddOverlay("hud", 10, () => { });
        var ads = rs.AddOverlay("banner", 100, () => { });
        // Has the same order as the hud, so it must come after it, in the order of adding. In the
        // same way the banner follows the ui overlay, which was there first.
        var popup = rs.AddOverlay("popup", 10, () => { });
        var debug = rs.AddOverlay("debug", -5, () => { });
        // The UI's canvases are an overlay of their own (order 100), there from the runtime's start.
        Assert.Equal(new[] { "debug", "hud", "popup", "ui", "banner" }, rs.Overlays.Select(o => o.Name));
        hud.Dispose();
        // A second Dispose must do nothing; the list below still loses only the hud.
        hud.Dispose();
        Assert.Equal(new[] { "debug", "popup", "ui", "banner" }, rs.Overlays.Select(o => o.Name));
        Assert.True(hud.Removed);
        _ = ads; _ = popup; _ = debug;
    }

    [Fact]
    public void Headless_frames_draw_nothing_and_touch_no_GPU()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        FieldCamera();
        var tex = Texture.Solid(Color.Red);
        Put(Primitives.Box(), new Material { MainTexture = tex }, Vector3.Zero);
        bool overlayCalled = false;
        RenderSystem.Current.AddOverlay("ui", 0, () => overlayCalled = true);
        // The counter is static and may already be above zero, so the test compares against its
        // value before the frames.
        long drawn = RenderStats.FramesDrawn;

        t.Frames(3);

        Assert.False(overlayCalled);
        Assert.Equal(drawn, RenderStats.FramesDrawn);
        // Raylib gives loaded textures ids above 0, so 0 shows that nothing was uploaded, even
        // though a visible material uses the texture.
        Assert.Equal(0u, tex.GetRaylibTexture().Id);
        // The frames must also pass without a logged error, not just without drawing.
        Assert.Empty(Engine.Platform.Log.CapturedErrors);
    }
}
