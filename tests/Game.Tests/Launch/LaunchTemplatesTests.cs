/*
 * Checks the launch assets as the store hands them out, before any battle logic runs on them. Gate
 * templates are inspected directly for tag, layer, trigger and material, then instantiated and run
 * for a frame so that their loaded looks can be compared. Launcher templates are checked for the
 * parts the launcher set-up relies on: the template die and the two animation states. Tests that
 * load assets create a LaunchRig first, because its constructor registers the content.
 */
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

[Collection("game")]
public sealed class LaunchTemplatesTests
{
    /// <summary>
    /// The template name and the tag are separate keys and differ for three kinds: "kingo" is
    /// tagged "jin", "ice" is "bing" and "fire" is "huo". A renamed template therefore must not
    /// drag its tag along.
    /// </summary>
    [Theory]
    [InlineData("X2", "X2", typeof(TrapDouble), "X2Material", "X2blueMaterial", "X2redMaterial")]
    [InlineData("big", "big", typeof(TrapBig), "BigMaterial", "BigblueMaterial", "BigredMaterial")]
    [InlineData("kingo", "jin", typeof(TrapZiDan), "bulletMaterial", "bulletblueMaterial", "bulletredMaterial")]
    [InlineData("ice", "bing", typeof(TrapIce), "iceMaterial", "iceblueMaterial", "iceredMaterial")]
    [InlineData("wind", "wind", typeof(TrapWind), "windMaterial", "windblueMaterial", "windredMaterial")]
    [InlineData("fire", "huo", typeof(TrapFire), "huoMaterial", "huoblueMaterial", "huoredMaterial")]
    public void EachGateTemplateIsATaggedTriggerOnLayer18WithItsComponentLooksAndSign(string template, string tag, Type component, string neutral, string blue, string red)
    {
        using var rig = new LaunchRig();
        var gate = AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab(template))!;

        Assert.Equal(tag, gate.Tag);
        Assert.Equal(18, gate.Layer);
        var zone = gate.GetComponent<CapsuleCollider>()!;
        Assert.True(zone.IsTrigger);
        Assert.IsType(component, gate.GetComponent<TrapGate>());
        Assert.Equal(neutral, gate.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        Assert.False(string.IsNullOrWhiteSpace(gate.GetComponentInChildren<TextMesh>(true)!.Text));

        // The copy loads its three looks when it starts.
        var copy = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(template), true)!;
        rig.Frames(1);
        var g = copy.GetComponent<TrapGate>()!;
        Assert.Equal(new[] { neutral, blue, red }, new[] { g.m_defult!.Name, g.m_bule!.Name, g.m_red!.Name });
        Assert.Empty(rig.G.Errors);
    }

    /// <summary>
    /// Position in the expected array is the rank of the enum value, so reordering TrapType breaks
    /// this. The third kind has no template and yields an empty string rather than null.
    /// </summary>
    [Fact]
    public void TheGatesTemplateNamesFollowTheirKinds()
    {
        Assert.Equal(new[] { "X2", "big", "", "kingo", "ice", "fire", "wind" },
            Enum.GetValues<TrapType>().OrderBy(t => (int)t).Select(TrapMng.TemplateName));
    }

    [Theory]
    [InlineData(LauncherTemplates.PlayerPath)]
    [InlineData(LauncherTemplates.EnemyPath)]
    public void EachLauncherCarriesItsTemplateDieAndAShootAndStandAnimation(string path)
    {
        using var rig = new LaunchRig();
        var launcher = AssetStore.Load<SceneObject>(path)!;

        var die = launcher.FindChild(LauncherTemplates.DiceChild)!;
        Assert.NotNull(die.GetComponent<Dice>());
        Assert.NotNull(die.GetComponent<Rigidbody>());
        var animator = launcher.GetComponent<Animator>()!;
        Assert.True(animator.HasState("shoot"));
        Assert.True(animator.HasState("stand"));
        // Loading twice gives the same object, so a change made to a loaded template would show up
        // in later loads; instantiate a copy before altering one.
        Assert.Same(launcher, AssetStore.Load<SceneObject>(path));
    }

    [Fact]
    public void TheLaunchersAreBlueAndRed()
    {
        using var rig = new LaunchRig();
        // Samples only the first vertex colour of the mesh, so the paint has to be present there.
        Color Paint(string path) => AssetStore.Load<SceneObject>(path)!.GetComponent<MeshRenderer>()!.Mesh!.Colors[0].ToColor();

        var blue = Paint(LauncherTemplates.PlayerPath);
        var red = Paint(LauncherTemplates.EnemyPath);
        Assert.True(blue.B > blue.R, $"player launcher {blue}");
        Assert.True(red.R > red.B, $"enemy launcher {red}");
    }
}
