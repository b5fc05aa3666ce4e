using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using DiceSiege.Tests.Mode;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// The render plan looks at its renderers on the crew's threads and works out their world
/// matrices without writing to the transforms (renderers share parents). A matrix kept after its
/// transform or a parent moved would draw a soldier where it was; one worked out differently from
/// the transform's own would move it by a rounding; a look that depended on the threads would make
/// frames differ from machine to machine. These follow the real battle, a crowd marching in it.
/// </summary>
[Collection("game")]
public sealed class PlanLookTests
{
    private static BattleBoot Crowd()
    {
        var b = new BattleBoot();
        Camera.Main!.GetComponent<Engine.Animation.Animator>()!.Play(BattleCameraRig.StartState);
        b.RunFor(1);
        // Enough renderers for several of the crew's chunks, of every kind of soldier.
        b.DieMakes(BattleBoot.OpenGround, SoldiersEnum.Sworsman, 60);
        b.DieMakes(BattleBoot.OpenGround + new Vector3(1, 0, 1), SoldiersEnum.Archer, 40);
        b.DieMakes(BattleBoot.OpenGround + new Vector3(-1, 0, 1), SoldiersEnum.Cavalry, 30);
        return b;
    }

    [Fact]
    public void Every_renderers_plan_matrix_is_its_transforms_bit_for_bit_as_the_crowd_marches_and_parts_move()
    {
        using var b = Crowd();
        var renderers = RenderSystem.Current.MeshRenderers;
        Assert.True(renderers.Count > 600, $"only {renderers.Count} renderers");
        for (int frame = 0; frame < 40; frame++)
        {
            b.Frames(1);
            if (frame == 20)
            {
                // A part turned and grown under its soldier, and a soldier put under another one.
                var part = Enumerable.Range(0, renderers.Count).Select(i => renderers[i]).First(r => r.Transform.Parent?.Parent != null);
                part.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
                part.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
                var soldiers = RoleInfo.Instance.TeamCountDic[true];
                soldiers[1].Transform.SetParent(soldiers[0].Transform, worldPositionStays: false);
            }
            RenderSystem.Current.BuildPlan();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var plan = r.PlanWorld();
                var own = r.Transform.WorldMatrix;
                Assert.True(Same(plan, own), $"frame {frame}: {r.Owner.Name}'s plan matrix {plan} differs from its transform's {own}");
            }
        }
    }

    [Fact]
    public void A_copy_of_a_drawn_soldier_never_takes_the_matrix_its_source_kept()
    {
        using var b = Crowd();
        b.Frames(3);
        var source = RoleInfo.Instance.TeamCountDic[true][0];
        // A soldier that has moved a while: its matrices are kept under versions a new copy will reach.
        for (int i = 0; i < 40; i++) source.Transform.Position += new Vector3(0.001f, 0, 0);
        RenderSystem.Current.BuildPlan();
        var drawn = source.Owner.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(drawn);
        int kept = drawn.Max(r => r.Transform.Version);
        // A copy's transforms count their versions from the start; whichever number they have
        // reached when the plan first looks at the copy, it must give the copy's own matrix, never
        // the one the source kept under the same number.
        for (int writes = 0; writes <= kept; writes++)
        {
            var copy = SceneObject.Instantiate(source.Owner);
            for (int w = 0; w < writes; w++) copy.Transform.Position = new Vector3(3f + 0.01f * w, 0.5f, -2f);
            foreach (var r in copy.GetComponentsInChildren<MeshRenderer>())
                Assert.True(Same(r.PlanWorld(), r.Transform.WorldMatrix), $"after {writes} writes: {r.Owner.Name} drawn with a matrix not its own");
            SceneObject.DestroyImmediate(copy);
        }
    }

    [Fact]
    public void The_plan_is_the_same_bit_for_bit_with_the_crew_and_on_one_thread()
    {
        using var b = Crowd();
        bool was = Crew.Enabled;
        try
        {
            for (int frame = 0; frame < 30; frame++)
            {
                b.Frames(1);
                Crew.Enabled = true;
                var crew = RenderSystem.Current.BuildPlan();
                Crew.Enabled = false;
                var alone = RenderSystem.Current.BuildPlan();
                Assert.Equal(alone.Culled, crew.Culled);
                Assert.Equal(alone.ShadowCount, crew.ShadowCount);
                Assert.Equal(Describe(alone), Describe(crew));
                Assert.True(System.Runtime.InteropServices.MemoryMarshal.AsBytes(alone.Instances).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(crew.Instances)), $"frame {frame}: the instances differ");
                Assert.Contains(crew.Batches, x => x.Pass == RenderPass.Impostors);
            }
        }
        finally { Crew.Enabled = was; }
    }

    private static List<string> Describe(RenderPlan plan) =>
        plan.Batches.Select(x => $"{x.Pass} {x.Mesh.Name}/{x.SubMeshIndex} {x.Material.Name} {x.FirstInstance}+{x.InstanceCount}").ToList();

    private static bool Same(Matrix4x4 a, Matrix4x4 b)
    {
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                if (BitConverter.SingleToInt32Bits(a[row, col]) != BitConverter.SingleToInt32Bits(b[row, col])) return false;
        return true;
    }
}
