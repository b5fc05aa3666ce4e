using Engine.Resources;

namespace DiceSiege.Tests.Battle;

/// <summary>The game's tables read by the real parser from the shipped files, and small rows made in code.</summary>
internal static class BattleTables
{
    /// <summary>Installs the shipped Constant, Soldiers and Stage tables.</summary>
    public static void LoadShipped()
    {
        var map = new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>
        {
            [ConfigTypeEnum.Constant] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Constant"), typeof(ConstantConfig)),
            [ConfigTypeEnum.Soldiers] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Soldiers"), typeof(SoldiersConfig)),
            [ConfigTypeEnum.Stage] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Stage"), typeof(StageConfig)),
        };
        ConfigMng.Init(map);
    }

    /// <summary>Installs a Constant table of the given id → value texts (other tables are left out).</summary>
    public static void Constants(params (int id, string value)[] rows)
    {
        var table = new Dictionary<int, ConfigDataBase>();
        foreach (var (id, value) in rows)
        {
            var row = new ConstantConfig();
            row.InitData(new Dictionary<string, object?> { ["id"] = id, ["name"] = "c" + id, ["value"] = value });
            table[id] = row;
        }
        ConfigMng.Init(new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>> { [ConfigTypeEnum.Constant] = table });
    }

    public static SoldiersConfig Soldier(int id, string prefab, int attack = 1, int life = 3, float attackDis = 1.5f,
        float attCd = 1f, float speed = 2f, float perception = 5f)
    {
        var row = new SoldiersConfig();
        row.InitData(new Dictionary<string, object?>
        {
            ["id"] = id,
            ["name"] = prefab,
            ["prefab"] = prefab,
            ["attackDis"] = attackDis,
            ["attack"] = attack,
            ["attCd"] = attCd,
            ["speed"] = speed,
            ["life"] = life,
            ["perceptiongRange"] = perception,
        });
        return row;
    }

    public static SoldiersConfig Castle(int life = 40) => Soldier(Role.CastleRowId, "Castle", attack: 0, life: life, attackDis: 0, speed: 0, perception: 0);
}
