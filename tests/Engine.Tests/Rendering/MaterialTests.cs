/*
 * Pins down how a MeshRenderer hands out its materials and how a Material stores its values. A
 * renderer draws with whatever it was given until Material is read; that read swaps in a private
 * copy, which SharedMaterial then returns as well, and an assignment goes back to sharing. The
 * tests that add renderers open a TestRuntime before creating scene objects, while the later ones
 * work on bare Material objects.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>
/// RenderPlanTests names the same collection, so xUnit does not run the two classes at the same
/// time.
/// </summary>
[Collection("engine")]
public class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_made_once_and_the_shared_one_stays_as_it_was()
    {
        using var t = new TestRuntime();
        var shared = new Material(ShaderKind.Lit, Color.White, "X2Material");
        var a = new SceneObject("a").AddComponent<MeshRenderer>().Set(Primitives.Box(), shared);
        var b = new SceneObject("b").AddComponent<MeshRenderer>().Set(Primitives.Box(), shared);

        // This read makes the copy, so it has to come before the writes below; written through the
        // shared material, they would show on b too.
        var own = a.Material;
        own.Color = Color.Red;
        own.TextureOffset = new Vector2(0.5f, 0);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial); // what it now draws with
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        // Material was never read on b, so b still holds the shared object itself.
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("X2Material (Instance)", own.Name);
    }

    [Fact]
    public void Assigning_a_material_shares_it_again_until_the_next_read_of_Material()
    {
        using var t = new TestRuntime();
        var r = new SceneObject("gate").AddComponent<MeshRenderer>();
        var blue = new Material(ShaderKind.Lit, Color.Blue, "X2blueMaterial");
        r.SharedMaterial = blue;
        Assert.Same(blue, r.SharedMaterial);
        var own = r.Material;
        Assert.NotSame(blue, own);
        r.Material = blue; // the gate swaps looks by assignment
        Assert.Same(blue, r.SharedMaterial);
        // The assignment dropped the first copy, so this read makes a fresh one from blue instead
        // of bringing the old one back.
        Assert.NotSame(own, r.Material);
    }

    [Fact]
    public void A_renderer_without_material_gives_a_plain_own_one()
    {
        using var t = new TestRuntime();
        var r = new SceneObject("x").AddComponent<MeshRenderer>();
        // This has to be checked before Material is read, because that read fills the empty slot.
        Assert.Null(r.SharedMaterial);
        Assert.Equal(ShaderKind.Lit, r.Material.Shader);
        Assert.Same(r.Material, r.SharedMaterial);
        // The empty array takes the created material away again, so the next read of Material must
        // build another and put it in a slot, which gives the count of 1.
        r.SharedMaterials = Array.Empty<Material?>();
        Assert.Null(r.SharedMaterial);
        Assert.NotNull(r.Material);
        Assert.Equal(1, r.MaterialCount);
    }

    [Fact]
    public void A_copied_object_does_not_share_its_sources_own_material()
    {
        using var t = new TestRuntime();
        var shared = new Material(ShaderKind.Unlit, Color.White, "river");
        var src = new SceneObject("river");
        var r = src.AddComponent<MeshRenderer>().Set(Primitives.Plane(), shared);
        // The read gives the source its own copy first, so the green lands there and the shared
        // material stays white.
        r.Material.SetColor(Material.TintColorProperty, Color.Green);

        var copy = SceneObject.Instantiate(src).GetComponent<MeshRenderer>()!;
        // Looks through SharedMaterial so that the check does not itself make the copy; the green
        // shows that the values came from the source's own material.
        Assert.Equal(Color.Green, copy.SharedMaterial!.GetColor(Material.TintColorProperty));
        copy.Material.SetColor(Material.TintColorProperty, Color.Red);

        Assert.Equal(Color.Green, r.Material.GetColor(Material.TintColorProperty));
        Assert.NotSame(r.Material, copy.Material);
        Assert.Equal(Color.White, shared.GetColor(Material.TintColorProperty));
    }

    [Fact]
    public void Named_properties_read_back_what_was_set_and_defaults_otherwise()
    {
        var gauge = new Material(ShaderKind.RadialFill, "cd");
        Assert.True(gauge.HasProperty("_Angle"));
        // A full 360 is the default for this shader, read before anything was set.
        Assert.Equal(360f, gauge.GetFloat("_Angle"));
        gauge.SetFloat("_Angle", 90);
        Assert.Equal(90f, gauge.GetFloat("_Angle"));

        var lit = new Material();
        Assert.False(lit.HasProperty("_Angle"));
        // A name the shader lacks reads as 0 instead of throwing.
        Assert.Equal(0f, lit.GetFloat("_Angle"));
        Assert.True(lit.HasProperty("_Color"));
        Assert.True(lit.HasProperty("_TintColor"));
        Assert.Equal(Color.White, lit.GetColor("_TintColor"));
        Assert.Equal(Color.Clear, lit.GetColor("_Unknown"));
        // Setting a name the shader lacks adds it to this material, so HasProperty turns true.
        lit.SetFloat("_Glow", 2);
        Assert.True(lit.HasProperty("_Glow"));
    }

    [Fact]
    public void The_drawn_colour_is_the_main_colour_times_the_tint()
    {
        var m = new Material(ShaderKind.Unlit, new Color(1, 0.5f, 0.2f, 1));
        m.SetColor("_TintColor", new Color(0.5f, 1, 1, 0.5f));
        // Multiplied channel by channel: 1 × 0.5, 0.5 × 1, 0.2 × 1 and 1 × 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.2f, 0.5f), m.DrawColor);
        Assert.Equal(m.Color, m.GetColor("_Color"));
    }

    [Fact]
    public void A_material_copy_is_independent_of_its_source()
    {
        var a = new Material(ShaderKind.RadialFill, Color.Yellow);
        a.SetFloat("_Angle", 120);
        var b = new Material(a);
        // If the copy shared its property store with the source, the angle of a would read 10
        // below instead of 120.
        b.SetFloat("_Angle", 10);
        b.Color = Color.Red;
        Assert.Equal(120f, a.GetFloat("_Angle"));
        Assert.Equal(Color.Yellow, a.Color);
        Assert.Equal(ShaderKind.RadialFill, b.Shader);
    }

    [Fact]
    public void Changes_bump_the_version_and_repeated_values_do_not()
    {
        var m = new Material();
        int v0 = m.Version;
        m.SetFloat("_Angle", 5);
        // The stored value is already 5, so this write must not count; only the first one moves
        // the version.
        m.SetFloat("_Angle", 5);
        Assert.Equal(v0 + 1, m.Version);
        m.TextureScale = new Vector2(2, 2);
        Assert.Equal(v0 + 2, m.Version);
    }
}
