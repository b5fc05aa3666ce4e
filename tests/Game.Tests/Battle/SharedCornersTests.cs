using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using DiceSiege.Tests.Mode;

namespace DiceSiege.Tests.Battle;

/// <summary>
/// Meshes are drawn through indices that send every corner shared bit for bit to one vertex, so
/// the software rasterizer shades it once. An index to a corner that differs in any attribute
/// would move a colour, a normal or a texture coordinate: on every mesh the real battle draws,
/// each index must lead to a vertex the same in every bit as the one it stands for.
/// </summary>
[Collection("game")]
public sealed class SharedCornersTests
{
    [Fact]
    public void Every_index_of_every_mesh_on_the_field_leads_to_the_same_corner_and_a_quad_is_shaded_at_four()
    {
        using var b = new BattleBoot();
        b.ShowEveryKind();
        var meshes = RenderSystem.Current.BuildPlan().Batches.Select(x => x.Mesh).Append(RenderPlan.ShadowMesh).Distinct().ToList();
        Assert.True(meshes.Count > 20, $"only {meshes.Count} meshes drawn");
        long corners = 0, shaded = 0;
        foreach (var mesh in meshes)
        {
            var (pc, na) = GpuMesh.Pack(mesh);
            var uv = mesh.UVs;
            var indices = GpuMesh.Indices(pc, uv, na);
            corners += mesh.VertexCount;
            if (indices == null)
            {
                shaded += mesh.VertexCount;
                continue;
            }
            Assert.Equal(mesh.VertexCount, indices.Length);
            for (int i = 0; i < indices.Length; i++)
            {
                int j = indices[i];
                Assert.True(j <= i, $"{mesh.Name}: corner {i} leads ahead to {j}");
                Assert.True(Same(pc[i], pc[j]) && Same(na[i], na[j]) && Same(new Vector4(uv[i], 0, 0), new Vector4(uv[j], 0, 0)),
                    $"{mesh.Name}: corner {i} leads to {j}, which differs: {pc[i]} {na[i]} {uv[i]} against {pc[j]} {na[j]} {uv[j]}");
                if (j == i) shaded++;
            }
        }
        // A ground shadow is a quad: two triangles, four corners.
        Assert.Equal(4, GpuMesh.Indices(GpuMesh.Pack(RenderPlan.ShadowMesh).PositionColor, RenderPlan.ShadowMesh.UVs, GpuMesh.Pack(RenderPlan.ShadowMesh).NormalAlpha)!.Distinct().Count());
        Assert.True(shaded < corners, $"no corner of {meshes.Count} meshes is shared ({corners} corners)");
    }

    private static bool Same(Vector4 a, Vector4 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
