using Engine.Physics;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

/// <summary>
/// The layer numbers are fixed: dice, soldiers and shots recognise what they touch by them, so
/// the real templates and levels must put every part on its number.
/// </summary>
[Collection("game")]
public sealed class LayersTests
{
    [Theory]
    [InlineData("Bundles/Prefab/DiceB", "", 11)]
    [InlineData("Bundles/Prefab/DiceR", "", 11)]
    [InlineData("Bundles/Prefab/Swordsman", "range", 19)]
    [InlineData("Bundles/Prefab/Archer_enemy", "range", 20)]
    [InlineData("Bundles/Prefab/X2", "", 18)]
    [InlineData("Bundles/Prefab/wind", "", 18)]
    [InlineData("Bundles/Prefab/xuanfeng", "", 21)]
    [InlineData("Bundles/Prefab/mao", "", 21)]
    public void Templates_put_their_parts_on_the_fixed_layers(string path, string child, int layer)
    {
        using var g = new GameTestRuntime();
        ContentCatalog.RegisterAll();
        var template = AssetStore.Load<SceneObject>(path) ?? throw new InvalidOperationException("no template " + path);
        var part = child == "" ? template : template.FindChild(child)!;
        Assert.Equal(layer, part.Layer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Levels_put_castles_ground_and_borders_on_the_fixed_layers(int number)
    {
        using var g = new GameTestRuntime();
        var level = LevelProbes.Build(g, number);
        Assert.Equal(8, level.FindChild("BlueTawer/tawer_B")!.Layer);
        Assert.Equal(10, level.FindChild("RedTawer/tawer_R")!.Layer);
        Assert.Equal(14, level.FindChild("ground")!.Layer);
        // Every collider of the out-of-field and tornado-stop groups is on its group's layer.
        foreach (var (group, layer) in new[] { ("OutOfField", 17), ("TornadoStops", 22) })
        {
            var colliders = level.FindChild(group)!.GetComponentsInChildren<PhysicsCollider>();
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c => Assert.Equal(layer, c.Owner.Layer));
        }
        // Whatever else a die can touch on the field is ground, a landing surface or an obstacle.
        var surfaces = level.GetComponentsInChildren<PhysicsCollider>()
            .Where(c => !c.IsTrigger && c.Owner.Layer is not (8 or 10 or 14 or 17 or 22 or 18))
            .Select(c => c.Owner.Layer).Distinct();
        Assert.All(surfaces, l => Assert.Contains(l, new[] { 9, 15 }));
    }
}
