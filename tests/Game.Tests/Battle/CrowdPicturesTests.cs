using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Engine.Scene;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// A soldier drawn as a picture of its model shows a quad over only its heading's part of the
/// picture's cell. That part must hold everything the model covers at that heading, at any
/// placement of its origin within a pixel, or the picture loses a sword tip or a horse's head.
/// </summary>
[Collection("game")]
public sealed class CrowdPicturesTests
{
    public static TheoryData<int, int> Windows => new() { { 450, 1000 }, { 1280, 720 }, { 390, 844 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_headings_box_holds_the_whole_model_at_every_placement_under_the_battle_camera(int width, int height)
    {
        int w0 = Screen.Width, h0 = Screen.Height;
        try
        {
            Screen.Width = width;
            Screen.Height = height;
            using var g = new GameTestRuntime();
            BattleScene.Build();
            g.Frames(2);
            Camera.Main!.GetComponent<Engine.Animation.Animator>()!.Play(BattleCameraRig.StartState);
            g.RunFor(3);
            var linear = RenderSystem.Current.BuildPlan().ViewProjection;
            linear.M41 = linear.M42 = linear.M43 = 0;
            var half = new Vector3(width / 2f, height / 2f, 1);

            int pictured = 0;
            foreach (var mesh in PicturedMeshes())
            {
                var frame = ImpostorAtlas.Measure(mesh.Positions, linear, width, height);
                if (frame.CellWidth > ImpostorAtlas.MaxCell || frame.CellHeight > ImpostorAtlas.MaxCell) continue; // drawn as meshes
                pictured++;
                long boxArea = 0;
                for (int k = 0; k < Impostors.Headings; k++)
                {
                    var box = frame.Boxes[k];
                    Assert.True(box.X >= 0 && box.Y >= 0 && box.Z <= frame.CellWidth && box.W <= frame.CellHeight && box.X < box.Z && box.Y < box.W,
                        $"{mesh.Name} heading {k}: box {box} outside its {frame.CellWidth}x{frame.CellHeight} cell");
                    boxArea += (long)((box.Z - box.X) * (box.W - box.Y));
                    var m = Matrix4x4.CreateRotationY(Impostors.HeadingAngle(k)) * linear;
                    foreach (var placement in new[] { 0f, 0.25f, 0.5f, 0.75f, 0.999f })
                        foreach (var v in mesh.Positions)
                        {
                            var p = Vector3.Transform(v, m) * half;
                            var at = frame.Anchor + new Vector2(placement) + new Vector2(p.X, p.Y);
                            // Half a pixel clear of the box's edges: a pixel whose centre the model covers lies inside.
                            Assert.True(at.X >= box.X + 0.5f && at.X <= box.Z - 0.5f && at.Y >= box.Y + 0.5f && at.Y <= box.W - 0.5f,
                                $"{mesh.Name} heading {k}, placement {placement}: a corner at {at} leaves the box {box}");
                        }
                }
                // The point of the boxes: a copy's quad is smaller than the cell every heading shares.
                Assert.True(boxArea < (long)Impostors.Headings * frame.CellWidth * frame.CellHeight, $"{mesh.Name}: the boxes cover whole cells");
            }
            Assert.True(pictured >= 6, $"only {pictured} soldier meshes are small enough to be pictured in {width}x{height}");
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_archers_bow_stands_upright_at_rest_and_swings_through_the_same_places_as_the_canted_bow(bool player)
    {
        // The pose is the picture's: posed as in a window.
        Pictured.WithoutWindow = true;
        try { BowSwing(player); }
        finally { Pictured.WithoutWindow = false; }
    }

    private static void BowSwing(bool player)
    {
        using var g = new GameTestRuntime();
        var archer = SceneObject.Instantiate(SoldiersTemplates.BuildArcher(player));
        archer.Transform.Position = new Vector3(2, 0, -3);
        archer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var animator = archer.GetComponent<Engine.Animation.Animator>()!;
        var bow = archer.GetComponentsInChildren<MeshRenderer>().Single(r => r.Owner.Name == "weapon");
        var model = bow.Transform.Parent!;
        g.Frames(2);
        Assert.True(Impostors.Upright(bow.Transform.WorldMatrix), "a resting bow is drawn as its mesh");

        // The bow as it was drawn: the plain mesh made larger, swung about x, then canted 0.9 rad about z at its pivot.
        var plain = SoldiersModels.Bow(player).Positions.ToArray();
        var cant = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f);
        animator.Play("attack");
        int swung = 0;
        for (int f = 0; f < 40; f++)
        {
            g.Frames(1);
            float swing = animator.Pose.Swing;
            if (swing != 0) swung++;
            var local = Matrix4x4.CreateFromQuaternion(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing * MathF.PI / 180f), cant))
                        * Matrix4x4.CreateTranslation(SoldiersModels.BowPivot * SoldiersTemplates.ModelScale);
            var was = Matrix4x4.CreateScale(SoldiersTemplates.ModelScale) * local * model.WorldMatrix;
            var now = bow.Transform.WorldMatrix;
            var drawn = bow.Mesh!.Positions;
            for (int i = 0; i < plain.Length; i++)
            {
                var a = Vector3.Transform(plain[i], was);
                var b = Vector3.Transform(drawn[i], now);
                Assert.True(Vector3.Distance(a, b) < 1e-4f, $"frame {f}, swing {swing}: vertex {i} at {b}, was at {a}");
            }
        }
        Assert.True(swung > 10, "the bow never swung");
    }

    [Fact]
    public void A_standing_crowd_on_the_field_is_drawn_as_pictures_bodies_weapons_and_discs_in_the_sides_colours()
    {
        using var g = new GameTestRuntime();
        BattleScene.Build();
        g.Frames(2);
        Camera.Main!.GetComponent<Engine.Animation.Animator>()!.Play(BattleCameraRig.StartState);
        g.RunFor(3);
        var builds = new Func<bool, SceneObject>[] { SoldiersTemplates.BuildSwordsman, SoldiersTemplates.BuildArcher, SoldiersTemplates.BuildCavalry };
        int n = 0;
        foreach (var player in new[] { true, false })
            for (int i = 0; i < 30; i++, n++)
            {
                var s = SceneObject.Instantiate(builds[i % 3](player));
                s.Transform.Position = new Vector3(-6 + i % 10 * 1.3f, 0, player ? -4 - i / 10 : 4 + i / 10);
                s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
            }
        g.Frames(1);

        var plan = RenderSystem.Current.BuildPlan();
        var pictures = plan.Batches.Where(b => b.Pass == RenderPass.Impostors).ToList();
        // Nothing of a standing soldier is drawn as its mesh.
        Assert.DoesNotContain(plan.Batches, b => b.Pass == RenderPass.Opaque && b.InstanceCount >= 10);
        var discs = pictures.Where(b => b.Mesh.Name == "soldier base").ToList();
        Assert.Equal(n, discs.Sum(b => b.InstanceCount));
        Assert.All(discs, b => Assert.Equal(ShaderKind.Unlit, b.Material.Shader));
        var colours = discs.SelectMany(b => plan.Instances.Slice(b.FirstInstance, b.InstanceCount).ToArray()).Select(d => d.Color).ToList();
        Assert.Equal(n / 2, colours.Count(c => c.Z > c.X)); // blue under the player's soldiers
        Assert.Equal(n / 2, colours.Count(c => c.X > c.Z)); // red under the enemy's
        Assert.Equal(2 * n, pictures.Where(b => b.Mesh.Name != "soldier base").Sum(b => b.InstanceCount)); // a body and a weapon each
    }

    // The meshes of every soldier template of both sides that may be drawn as pictures (bodies and weapons).
    private static IEnumerable<Mesh> PicturedMeshes()
    {
        foreach (var player in new[] { true, false })
            foreach (var template in new[] { SoldiersTemplates.BuildSwordsman(player), SoldiersTemplates.BuildArcher(player), SoldiersTemplates.BuildCavalry(player) })
                foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Impostor && r.Mesh != null) yield return r.Mesh;
    }
}
