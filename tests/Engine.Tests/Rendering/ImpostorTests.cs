/*
 * Checks when the render plan may replace a mesh by a flat picture of it, and which picture it
 * takes. The plan tests set up a camera and soldiers, call BuildPlan, and look at the batches'
 * passes, instance counts and triangles. The others call the Impostors helpers directly with world
 * matrices: Upright decides whether a copy qualifies, and HeadingOf picks the pictured turn
 * nearest to its own.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public class ImpostorTests
{
    private static Camera Camera(bool orthographic)
    {
        // This method hides the type's name where an expression is expected, so the constant needs
        // the full name; AddComponent<Camera> still finds the type.
        var o = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 20;
        cam.NearClipPlane = 1;
        cam.FarClipPlane = 200;
        o.Transform.LocalEulerAngles = new Vector3(56, 0, 0);
        // Steps back 60 units along the view, so the camera looks at the origin. The rotation must
        // already be set.
        o.Transform.Position = -o.Transform.Forward * 60;
        return cam;
    }

    private static MeshRenderer Soldier(Mesh mesh, Material mat, Vector3 at, float yawDegrees = 0)
    {
        var o = new SceneObject("soldier");
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        var r = o.AddComponent<MeshRenderer>().Set(mesh, mat, castShadows: true);
        r.Impostor = true;
        return r;
    }

    [Theory]
    [InlineData(ShaderKind.Lit)]
    [InlineData(ShaderKind.Unlit)] // a soldier's flat disc in its side's colour
    public void Upright_copies_under_an_orthographic_camera_are_drawn_as_quads_and_keep_their_shadows(ShaderKind shader)
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        Camera(orthographic: true);
        var mesh = Primitives.Capsule();
        var mat = new Material(shader, Color.White);
        // The copies stand from x = -5 to 4, inside the half width of 20 * 0.45 = 9. Their
        // headings all differ, yet they must still share one batch.
        for (int i = 0; i < 10; i++) Soldier(mesh, mat, new Vector3(i - 5, 0, 0), yawDegrees: i * 37);

        var plan = RenderSystem.Current.BuildPlan();

        var pictures = Assert.Single(plan.Batches, b => b.Pass == RenderPass.Impostors);
        Assert.Equal(10, pictures.InstanceCount);
        Assert.Same(mesh, pictures.Mesh);
        Assert.Equal(shader, pictures.Material.Shader);
        Assert.DoesNotContain(plan.Batches, b => b.Pass == RenderPass.Opaque);
        Assert.Equal(10, plan.ShadowCount);
        // The capsule's own triangles must not appear in the sum, which is 40.
        Assert.Equal(10 * 2 + 10 * 2, plan.Triangles); // a quad each, and a shadow quad each
    }

    /// <summary>
    /// Each case breaks a single condition and leaves the rest as in the test above, so that
    /// condition alone has to send the copy back to its mesh.
    /// </summary>
    public static TheoryData<string> MeshCases => new() { "tilted", "grown", "perspective", "textured", "see-through", "radial", "not asked" };

    [Theory]
    [MemberData(nameof(MeshCases))]
    public void Copies_a_picture_cannot_show_are_drawn_as_their_mesh(string why)
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        Camera(orthographic: why != "perspective");
        var mesh = Primitives.Capsule();
        var mat = why switch
        {
            "textured" => new Material(ShaderKind.Lit, Color.White) { MainTexture = Texture.Solid(Color.White) },
            "see-through" => new Material(ShaderKind.Lit, new Color(1, 1, 1, 0.5f)),
            "radial" => new Material(ShaderKind.RadialFill, Color.White),
            _ => new Material(ShaderKind.Lit, Color.White),
        };
        var r = Soldier(mesh, mat, Vector3.Zero, yawDegrees: 30);
        if (why == "tilted") r.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); // falling over
        if (why == "grown") r.Transform.LocalScale = new Vector3(1.5f);
        if (why == "not asked") r.Impostor = false;

        var plan = RenderSystem.Current.BuildPlan();

        // Shadows are left out of the search, so the single batch found is the one that draws the
        // soldier itself.
        var batch = Assert.Single(plan.Batches, b => b.Pass != RenderPass.Shadows);
        // The exact pass is left open because the cases differ in material, such as the
        // see-through one.
        Assert.NotEqual(RenderPass.Impostors, batch.Pass);
        Assert.Equal(mesh.TriangleCount, batch.Triangles);
    }

    /// <summary>
    /// There are 32 headings, 11.25 degrees apart, so the rounding point is 5.625. -90 degrees is
    /// step -8, which wraps to 24; 354.5 is 31.5 steps, which rounds up to 32 and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(90f, 8)]
    [InlineData(-90f, 24)]
    [InlineData(180f, 16)]
    [InlineData(5.6f, 0)]    // under half a step rounds down
    [InlineData(5.7f, 1)]    // over half a step rounds up
    [InlineData(354.5f, 0)]  // wraps round
    public void A_copy_shows_the_nearest_pictured_heading(float yawDegrees, int heading)
    {
        var world = Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180) * Matrix4x4.CreateTranslation(3, 0, -2);
        Assert.True(Impostors.Upright(world));
        Assert.Equal(heading, Impostors.HeadingOf(world));
        // The picture of a heading is the model turned by that heading's angle: it faces the same way.
        var pictured = Matrix4x4.CreateRotationY(Impostors.HeadingAngle(heading));
        // The third row of a row-vector matrix is where the model's +z points. The clamp matters
        // because rounding can push the dot product just over 1, where Acos returns NaN.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(new Vector3(world.M31, world.M32, world.M33), new Vector3(pictured.M31, pictured.M32, pictured.M33)), -1f, 1f));
        // The nearest heading is at most half a step away, pi / 32 or about 0.098 rad.
        Assert.True(off <= MathF.PI / Impostors.Headings + 1e-4f, $"{off} rad off");
    }

    [Fact]
    public void Only_a_turn_about_the_vertical_and_a_move_count_as_upright()
    {
        Assert.True(Impostors.Upright(Matrix4x4.CreateTranslation(1, 2, 3)));
        // A tilt of 0.01 rad shortens the up axis's vertical part by only 0.00005, so the sideways
        // part of 0.01 is the clearer sign of it.
        Assert.False(Impostors.Upright(Matrix4x4.CreateRotationX(0.01f)));
        Assert.False(Impostors.Upright(Matrix4x4.CreateRotationZ(0.01f)));
        Assert.False(Impostors.Upright(Matrix4x4.CreateScale(1.01f)));
        // Mirroring keeps the axes at length 1 and up pointing up, so checks of length and tilt
        // alone would let it through.
        Assert.False(Impostors.Upright(Matrix4x4.CreateScale(-1, 1, 1))); // mirrored
    }
}
