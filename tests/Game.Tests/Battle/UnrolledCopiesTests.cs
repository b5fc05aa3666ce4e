using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using DiceSiege.Tests.Mode;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// Batches of many copies of a quad-sized part (the soldiers' pictures, the ground shadows) are
/// drawn with every copy's corners written out instead of instanced. The shaders see the same
/// values only if each written-out triangle corner is, bit for bit, the corner the instanced draw
/// would have fetched, with the copy's own instance beside it, and the triangles come in the same
/// order. Checked on every mesh part the real battle draws.
/// </summary>
[Collection("game")]
public sealed class UnrolledCopiesTests
{
    [Fact]
    public void Every_written_out_part_of_the_battle_gives_the_corners_the_instanced_draw_fetches_in_the_same_order()
    {
        using var b = new BattleBoot();
        b.ShowEveryKind();
        var parts = RenderSystem.Current.BuildPlan().Batches.Select(x => (x.Mesh, x.SubMeshIndex))
            .Append((RenderPlan.ShadowMesh, 0)).Append((SceneDrawer.Quad, 0)).Distinct().ToList();
        int written = 0;
        foreach (var (mesh, s) in parts)
        {
            var (pc, na) = GpuMesh.Pack(mesh);
            var uv = mesh.UVs;
            var indices = GpuMesh.Indices(pc, uv, na);
            var sub = mesh.SubMeshes[s];
            var pattern = CopyPattern.Of(pc, uv, na, indices, sub.FirstVertex, sub.VertexCount);
            // The vertices the instanced draw fetches, in its order.
            var fetched = Enumerable.Range(sub.FirstVertex, sub.VertexCount).Select(j => indices?[j] ?? j).ToArray();
            int distinct = fetched.Distinct().Count();
            Assert.True((pattern == null) == (distinct > CopyPattern.MaxCorners), $"{mesh.Name}: {distinct} corners, pattern {(pattern == null ? "none" : "made")}");
            if (pattern == null) continue;
            written++;
            Assert.Equal(distinct, pattern.Corners.Length);
            Assert.Equal(fetched.Length, pattern.Order.Length);
            for (int j = 0; j < fetched.Length; j++)
            {
                var c = pattern.Corners[pattern.Order[j]];
                int v = fetched[j];
                Assert.True(Same(c.PositionColor, pc[v]) && Same(c.NormalAlpha, na[v]) && Same(new Vector4(c.Uv, 0, 0), new Vector4(uv[v], 0, 0)),
                    $"{mesh.Name}: triangle corner {j} is written as {c.PositionColor} {c.NormalAlpha} {c.Uv}, the draw fetches vertex {v}: {pc[v]} {na[v]} {uv[v]}");
            }
        }
        // The pictures' quad and the shadow are written out; a sword is drawn instanced.
        Assert.True(written >= 2, $"only {written} parts written out");
        Assert.NotNull(Pattern(SceneDrawer.Quad));
        Assert.NotNull(Pattern(RenderPlan.ShadowMesh));
        Assert.Equal(4, Pattern(SceneDrawer.Quad)!.Corners.Length);
    }

    [Fact]
    public void Copies_are_written_out_in_order_each_with_its_own_instance_and_each_run_after_the_last()
    {
        var pattern = Pattern(RenderPlan.ShadowMesh)!;
        var copies = new GpuInstance[UnrolledCopies.MinCopies + 3];
        for (int i = 0; i < copies.Length; i++)
            copies[i] = GpuInstance.From(new InstanceData(Matrix4x4.CreateScale(1 + i) * Matrix4x4.CreateTranslation(i, 0, -i), new Vector4(0.1f * i, 0.5f, 1, 0.25f)));
        var unrolled = new UnrolledCopies();
        Assert.Equal(0, unrolled.Add(pattern, copies.AsSpan(0, 5)));
        int second = unrolled.Add(pattern, copies);
        Assert.Equal(5 * pattern.Corners.Length, second);
        Assert.Equal(second + copies.Length * pattern.Corners.Length, unrolled.Count);
        var staged = unrolled.Staged;
        for (int c = 0; c < copies.Length; c++)
            for (int k = 0; k < pattern.Corners.Length; k++)
            {
                var v = staged[second + c * pattern.Corners.Length + k];
                Assert.Equal(copies[c].Packed, v.Instance.Packed);
                Assert.Equal(pattern.Corners[k].PositionColor, v.PositionColor);
                Assert.Equal(pattern.Corners[k].Uv, v.Uv);
                Assert.Equal(pattern.Corners[k].NormalAlpha, v.NormalAlpha);
            }
        unrolled.Clear();
        Assert.Equal(0, unrolled.Add(pattern, copies.AsSpan(0, 1)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(-1)] // as many as one draw takes
    public void The_index_run_repeats_the_pattern_copy_after_copy_within_sixteen_bits(int copies)
    {
        foreach (var mesh in new[] { SceneDrawer.Quad, RenderPlan.ShadowMesh })
        {
            var pattern = Pattern(mesh)!;
            int n = copies < 0 ? pattern.CopiesPerDraw : copies;
            var indices = pattern.Indices(n);
            Assert.Equal(n * pattern.Order.Length, indices.Length);
            for (int c = 0; c < n; c++)
                for (int j = 0; j < pattern.Order.Length; j++)
                    Assert.Equal(c * pattern.Corners.Length + pattern.Order[j], indices[c * pattern.Order.Length + j]);
            Assert.Throws<ArgumentOutOfRangeException>(() => pattern.Indices(pattern.CopiesPerDraw + 1));
        }
    }

    private static CopyPattern? Pattern(Mesh mesh)
    {
        var (pc, na) = GpuMesh.Pack(mesh);
        return CopyPattern.Of(pc, mesh.UVs, na, GpuMesh.Indices(pc, mesh.UVs, na), 0, mesh.VertexCount);
    }

    private static bool Same(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
