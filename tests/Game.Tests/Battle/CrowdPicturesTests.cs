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

    // The meshes of every soldier template of both sides that may be drawn as pictures (bodies and weapons).
    private static IEnumerable<Mesh> PicturedMeshes()
    {
        foreach (var player in new[] { true, false })
            foreach (var template in new[] { SoldiersTemplates.BuildSwordsman(player), SoldiersTemplates.BuildArcher(player), SoldiersTemplates.BuildCavalry(player) })
                foreach (var r in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Impostor && r.Mesh != null) yield return r.Mesh;
    }
}
