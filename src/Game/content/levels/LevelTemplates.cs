using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The level templates "Prefabs/GameLv/Game_level_" + N, built in code on first load: 1 the
/// meadow, 2 the canyon, 3 the snowy valley. All share the ground plan of <see cref="FieldPlan"/>.
/// </summary>
public static class LevelTemplates
{
    public static readonly IReadOnlyList<int> Numbers = new[] { 1, 2, 3 };

    public static string PathOf(int number) =>
        AssetPathUtil.GetLevelPrefabPath(number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void RegisterAll()
    {
        foreach (var n in Numbers)
        {
            int number = n;
            AssetStore.RegisterFactory(PathOf(number), () => Build(number));
        }
    }

    /// <summary>A fresh template of level <paramref name="number"/>.</summary>
    public static SceneObject Build(int number)
    {
        var name = "Game_level_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return number switch
        {
            1 => MeadowLevel.Build(name),
            2 => CanyonLevel.Build(name),
            3 => SnowValleyLevel.Build(name),
            _ => throw new ArgumentOutOfRangeException(nameof(number), number, "levels are 1 to 3"),
        };
    }
}
