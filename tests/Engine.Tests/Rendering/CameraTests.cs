/*
 * Pins down how a camera maps world points to pixels and back in both projections, which camera
 * counts as main, and how a shake alters only the drawn view. BattleCamera builds the camera the
 * tests share, aimed at (1, 0, 2) from 30 units away, so that point lands on the screen's centre
 * at any pitch. A TestRuntime is opened before objects are created, and tests that need pixels
 * also set a ScreenSize, since the projection follows the global Screen. The "engine" collection
 * keeps xUnit from running these tests in parallel with others in it.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public class CameraTests
{
    // The battle camera: behind the player's castle (low z), tilted down, looking toward +z.
    private static Camera BattleCamera(bool orthographic = true, float pitch = 50f, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Main Camera") { Tag = tag };
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 8;
        cam.FieldOfView = 50;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200;
        o.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        // The rotation has to be set first, because Forward is read from it here to step back 30
        // units from the aim point.
        o.Transform.Position = new Vector3(1, 0, 2) - o.Transform.Forward * 30;
        return cam;
    }

    /// <summary>
    /// The screen point's Z carries the distance from the camera. Without it a pixel would stand
    /// for a whole ray, and ScreenToWorldPoint could not find the one point again.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 3.5f, 0f, 6f)]
    [InlineData(true, -4f, 2.5f, -9f)]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 3.5f, 0f, 6f)]
    [InlineData(false, -4f, 2.5f, -9f)]
    public void World_to_screen_and_back_returns_the_point(bool ortho, float x, float y, float z)
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera(ortho);
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        Assert.True(screen.Z > 0, "a point in front of the camera has a positive distance");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Looking_toward_plus_z_shows_plus_x_on_the_right_and_up_on_top(bool ortho)
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera(ortho, pitch: 0);
        var center = cam.WorldToScreenPoint(new Vector3(1, 0, 2));
        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 2));
        var up = cam.WorldToScreenPoint(new Vector3(1, 2, 2));

        // The aim point is on the view axis, so it falls at half of 450 and half of 1000. In the
        // orthographic case 16 world units fill 1000 pixels, 62.5 each, so the step of 2 in x
        // moves 125 pixels right, well over the margin of 10.
        Assert.Equal(225f, center.X, 2);
        Assert.Equal(500f, center.Y, 2);
        Assert.True(right.X > center.X + 10, $"+x went to {right.X}, centre {center.X}");
        Assert.Equal(center.Y, right.Y, 2);
        Assert.True(up.Y > center.Y + 10, "screen y grows upward");
    }

    /// <summary>
    /// Both points lie 7 units from the aim point along z. At a pitch of 50 that is 7 * sin 50,
    /// about 5.4 units, down or up the view, so they land near y = 165 and y = 835. Their distances
    /// are about 25.5 and 34.5.
    /// </summary>
    [Fact]
    public void Tilted_camera_puts_the_far_castle_near_the_top_and_the_near_one_near_the_bottom()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera();
        var near = cam.WorldToScreenPoint(new Vector3(1, 0, -5));
        var far = cam.WorldToScreenPoint(new Vector3(1, 0, 9));
        Assert.True(far.Y > near.Y, "higher z on the ground is higher on the screen");
        Assert.True(far.Z > near.Z, "and farther away");
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height_in_world_units()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera(pitch: 35);
        var tr = cam.Transform;
        // The point on the view axis 30 units out, so offsets along Up and Right from it are pure
        // screen offsets and leave the distance at 30.
        var focus = tr.Position + tr.Forward * 30;

        var top = cam.WorldToScreenPoint(focus + tr.Up * cam.OrthographicSize);
        var bottom = cam.WorldToScreenPoint(focus - tr.Up * cam.OrthographicSize);
        // Half the view's width is the half height times the aspect: 8 * 0.45 = 3.6 units.
        var rightEdge = cam.WorldToScreenPoint(focus + tr.Right * cam.OrthographicSize * cam.Aspect);

        Assert.Equal(1000f, top.Y, 2);
        Assert.Equal(0f, bottom.Y, 2);
        Assert.Equal(450f, rightEdge.X, 2);
        Assert.Equal(30f, top.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_matrices_the_GPU_draws_with_agree_with_WorldToScreenPoint(bool ortho)
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera(ortho);
        var vp = cam.ViewProjectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 7), new Vector3(-3, 0, -6) })
        {
            // System.Numerics multiplies a row vector by the matrix, so the matrix must hold view
            // first and projection second.
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            // The divide by W is what makes the perspective case shrink with distance; in the
            // orthographic case W is 1 and it changes nothing.
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var screen = cam.WorldToScreenPoint(p);
            // Maps the -1 to 1 range onto pixels. Y is not flipped, since screen y grows upward
            // here.
            Assert.Equal((ndc.X + 1) / 2 * 450, screen.X, 2);
            Assert.Equal((ndc.Y + 1) / 2 * 1000, screen.Y, 2);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Outer_faces_facing_the_camera_turn_clockwise_on_screen_which_the_3D_pass_keeps()
    {
        // GL calls counter-clockwise "front"; the left-handed view turns our outer faces clockwise,
        // so the scene pass culls front-wound triangles. This pins that choice down.
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera();
        var box = Primitives.Box(2);
        var pos = box.Positions;
        var nrm = box.Normals;
        // One direction serves the whole box because an orthographic camera sees all points along
        // parallel lines.
        var toCamera = -cam.Transform.Forward;
        int checkedFaces = 0;
        for (int i = 0; i < pos.Length; i += 3)
        {
            var a = cam.WorldToScreenPoint(pos[i]);
            var b = cam.WorldToScreenPoint(pos[i + 1]);
            var c = cam.WorldToScreenPoint(pos[i + 2]);
            // Twice the signed area of the triangle on screen. With y upward, a positive value is
            // counter-clockwise and a negative one clockwise.
            float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            float facing = Vector3.Dot(nrm[i], toCamera);
            // A face seen edge-on has almost no area, so its sign would be rounding noise. The
            // box's sides toward +x and -x are such faces, as the camera only pitches.
            if (MathF.Abs(facing) < 1e-3f) continue;
            Assert.Equal(facing > 0, area < 0);
            checkedFaces++;
        }
        // Keeps the test from passing without having compared anything, should the loop skip too
        // many triangles.
        Assert.True(checkedFaces >= 6);
    }

    [Fact]
    public void A_ray_through_a_pixel_meets_the_ground_where_that_pixel_shows_it()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        foreach (bool ortho in new[] { true, false })
        {
            var cam = BattleCamera(ortho);
            var ray = cam.ScreenPointToRay(new Vector2(300, 700));
            // The ground is the plane through the origin with its normal up; d is the distance
            // along the ray that GetPoint turns into the hit.
            Assert.True(ray.IntersectPlane(Vector3.Zero, Vector3.UnitY, out float d));
            var hit = ray.GetPoint(d);
            var seen = cam.WorldToScreenPoint(hit);
            Assert.Equal(300f, seen.X, 1);
            Assert.Equal(700f, seen.Y, 1);
            Assert.Equal(0f, hit.Y, 3);
            // Orthographic rays all run along the view direction; perspective ones fan out, so
            // they are not held to this.
            if (ortho) Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-5f);
            // Removes this camera before the next round builds another with the same main tag.
            SceneObject.DestroyImmediate(cam.Owner);
        }
    }

    /// <summary>
    /// The steps build on each other. The tagged camera wins although it was created second, and a
    /// disabled component or an inactive owner takes a camera out of the choice, until none is left
    /// and Main is null.
    /// </summary>
    [Fact]
    public void Main_is_the_tagged_camera_else_the_first_enabled_one()
    {
        using var t = new TestRuntime();
        Assert.Null(Camera.Main);
        var plain = BattleCamera(tag: "Untagged");
        Assert.Same(plain, Camera.Main);
        var tagged = BattleCamera();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.Owner.SetActive(false);
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        Assert.Same(tagged, Camera.Main);
    }

    [Fact]
    public void Screen_size_changes_are_followed_at_once()
    {
        using var t = new TestRuntime();
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera(pitch: 0);
        // Worked out while the aspect is still 0.45, so it stays the point 3.6 units right of the
        // aim after the screen widens.
        var edge = new Vector3(1, 0, 2) + Vector3.UnitX * cam.OrthographicSize * cam.Aspect;
        Assert.Equal(450f, cam.WorldToScreenPoint(edge).X, 2);
        Screen.Width = 900;
        Screen.Height = 1000;
        // At 900x1000 the half width is 8 * 0.9 = 7.2 units, so 3.6 is halfway from the centre to
        // the right edge: 450 + 225 = 675.
        Assert.Equal(900f * 0.75f, cam.WorldToScreenPoint(edge).X, 2); // same world point, wider view
    }

    [Fact]
    public void Shake_jiggles_the_drawn_view_then_settles_without_touching_aim_or_the_seeded_random_numbers()
    {
        using var t = new TestRuntime(seed: 42);
        using var s = new ScreenSize(450, 1000);
        var cam = BattleCamera();
        var p = new Vector3(2, 0, 3);
        var before = cam.WorldToScreenPoint(p);
        // The first number a generator seeded with 42 gives. The last line draws from Rng, seeded
        // alike, and gets this value only if the shake took no number from it.
        int expectedNext = new Random(42).Next(0, 1000);

        cam.Shake(0.3f, 0.2f);
        t.Frames(5);
        Assert.True(cam.IsShaking);
        // The limit of 0.3 leaves room for 0.2 on both axes at once, a length of about 0.283.
        Assert.True(cam.ShakeOffset.Length() > 0 && cam.ShakeOffset.Length() <= 0.2f * 1.5f, $"offset {cam.ShakeOffset}");
        Assert.NotEqual(cam.ViewMatrix, cam.DrawViewMatrix);
        // Compared exactly: aiming goes through ViewMatrix, while the shake shows only in
        // DrawViewMatrix.
        Assert.Equal(before, cam.WorldToScreenPoint(p));

        t.RunFor(0.5);
        Assert.False(cam.IsShaking);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
        Assert.Equal(cam.ViewMatrix, cam.DrawViewMatrix);
        Assert.Equal(expectedNext, Rng.Range(0, 1000));
    }
}
