using System.Globalization;

namespace DiceSiege;

/// <summary>
/// Brings a player record that reads but cannot be played back to the nearest playable values, by
/// the tables: a stage row that exists (the one its level plays), upgrade levels up to the tables'
/// top levels, a level from 1 to <see cref="MaxLevel"/> and gold that is not negative.
/// </summary>
public static class PlayerRecordRepair
{
    /// <summary>The highest level number a record holds; moving on stops there instead of wrapping.</summary>
    public const int MaxLevel = 1_000_000;

    /// <summary>Gold plus <paramref name="value"/>, held between 0 and int.MaxValue.</summary>
    public static int AddGold(int gold, int value) => (int)System.Math.Clamp((long)gold + value, 0L, int.MaxValue);

    /// <summary>Repairs <paramref name="d"/> in place against the installed tables and returns what
    /// was changed, one text per field; empty when the record was playable (or there are no tables).</summary>
    public static List<string> Repair(GameData d)
    {
        var changes = new List<string>();
        var stages = ConfigMng.GetAllConfigs(ConfigTypeEnum.Stage);
        if (stages == null) return changes;
        int topCount = ConstantInt(2), topCd = ConstantInt(3);

        void Clamp(string field, ref int value, int min, int max)
        {
            int clamped = System.Math.Clamp(value, min, max);
            if (clamped == value) return;
            changes.Add($"{field} {value} -> {clamped}");
            value = clamped;
        }

        Clamp(nameof(GameData.level), ref d.level, 1, MaxLevel);
        Clamp(nameof(GameData.gold), ref d.gold, 0, int.MaxValue);
        Clamp(nameof(GameData.SwordsmanLv), ref d.SwordsmanLv, 0, topCount);
        Clamp(nameof(GameData.ArcherLv), ref d.ArcherLv, 0, topCount);
        Clamp(nameof(GameData.CavalryLv), ref d.CavalryLv, 0, topCount);
        Clamp(nameof(GameData.CdLv), ref d.CdLv, 0, topCd);
        if (!stages.ContainsKey(d.currentStageId))
        {
            int stage = StageAdvance.StageOfLevel(d.level, stages.Count);
            changes.Add($"{nameof(GameData.currentStageId)} {d.currentStageId} -> {stage}");
            d.currentStageId = stage;
        }
        return changes;
    }

    // The tables were checked when they loaded, so the row is there and reads.
    private static int ConstantInt(int id) =>
        int.Parse(ConfigMng.GetConfig<ConstantConfig>(ConfigTypeEnum.Constant, id)!.Value!, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
