/*
 * Stores a record under the save key, boots the game and compares the record in memory, the stored
 * text and the log with what is expected. The damaged cases must show changed fields, a copy of
 * the old text and one log line; the playable one must show none of these. Two further tests call
 * the arithmetic directly, without a runtime, at the edges of the integer and level ranges.
 */
using Engine.Storage;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Records that read but cannot be played, through the real start-up: each is brought to the
/// nearest playable values once the tables are in, the stored text is kept under a key of its own,
/// the repair is logged, and the level builds.
/// </summary>
[Collection("game")]
public sealed class SaveRepairFaultTests
{
    /// <summary>
    /// The order here must match the expected columns of the cases: both put sword before archer
    /// and cavalry, unlike the JSON text.
    /// </summary>
    private static (int gold, int level, int stage, int sword, int archer, int cavalry, int cd) Fields(GameData d) =>
        (d.gold, d.level, d.currentStageId, d.SwordsmanLv, d.ArcherLv, d.CavalryLv, d.CdLv);

    // The shipped tables: 30 stage rows, soldier-count levels up to 20, cool-down levels up to 10.
    [Theory]
    [InlineData("""{"gold":10,"level":3,"currentStageId":0}""", 10, 3, 3, 0, 0, 0, 0)]
    [InlineData("""{"gold":10,"level":3,"currentStageId":-1}""", 10, 3, 3, 0, 0, 0, 0)]
    [InlineData("""{"gold":10,"level":12,"currentStageId":999}""", 10, 12, 12, 0, 0, 0, 0)]
    [InlineData("""{"gold":10,"level":500,"currentStageId":999}""", 10, 500, 1, 0, 0, 0, 0)]
    [InlineData("""{"gold":-500,"level":4,"currentStageId":4}""", 0, 4, 4, 0, 0, 0, 0)]
    [InlineData("""{"gold":5,"level":2147483647,"currentStageId":1}""", 5, 1000000, 1, 0, 0, 0, 0)]
    [InlineData("""{"gold":5,"level":-3,"currentStageId":1}""", 5, 1, 1, 0, 0, 0, 0)]
    [InlineData("""{"gold":5,"level":2,"currentStageId":2,"SwordsmanLv":1000000,"CdLv":1000000}""", 5, 2, 2, 23, 0, 0, 23)]
    [InlineData("""{"gold":5,"level":2,"currentStageId":2,"ArcherLv":-4,"CavalryLv":2147483647}""", 5, 2, 2, 0, 0, 23, 0)]
    public void A_record_that_cannot_be_played_is_repaired_kept_and_logged(string stored,
        int gold, int level, int stage, int sword, int archer, int cavalry, int cd)
    {
        using var g = new GameTestRuntime();
        Prefs.SetString(PreferenceKeys.SaveData, stored);

        g.Boot();
        g.RunFor(3);

        // Stage 999 becomes 12 beside level 12, but 1 beside level 500, which lies past the 30
        // stage rows.
        Assert.Equal((gold, level, stage, sword, archer, cavalry, cd), Fields(User.Instance.Data));
        Assert.Equal(stored, Prefs.GetString(PreferenceKeys.SaveData + User.UnreadableSuffix + "1"));
        Assert.Single(g.Lines, l => l.StartsWith("player record repaired", StringComparison.Ordinal));
        // Saved as repaired, and the level was built from it.
        Prefs.Reload();
        // Read after the reload, so this checks the stored text, not just the object in memory.
        Assert.Equal((gold, level, stage, sword, archer, cavalry, cd), Fields(GameData.FromJson(Prefs.GetString(PreferenceKeys.SaveData))));
        Assert.Contains("开始加载模型 数据1", g.Lines);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_playable_record_is_left_as_it_is()
    {
        using var g = new GameTestRuntime();
        // Upgrade levels and stage sit exactly on the tables' limits and gold on int.MaxValue, so
        // a bound one too strict would trigger a repair.
        const string stored = """{"gold":2147483647,"level":30,"currentStageId":30,"CavalryLv":20,"ArcherLv":0,"SwordsmanLv":20,"myName":"勇士","CdLv":10}""";
        Prefs.SetString(PreferenceKeys.SaveData, stored);

        g.Boot();
        g.RunFor(3);

        Assert.Equal(stored, Prefs.GetString(PreferenceKeys.SaveData));
        Assert.False(Prefs.HasKey(PreferenceKeys.SaveData + User.UnreadableSuffix + "1"));
        Assert.DoesNotContain(g.Lines, l => l.StartsWith("player record repaired", StringComparison.Ordinal));
    }

    /// <summary>
    /// 2147483600 + 494 is 2147484094, past int.MaxValue, so the sum stops at 2147483647; 10 - 20
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 494, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -40, 60)]
    [InlineData(10, -20, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void Gold_sums_saturate_instead_of_wrapping(int gold, int add, int expected) =>
        Assert.Equal(expected, PlayerRecordRepair.AddGold(gold, add));

    /// <summary>
    /// One below the cap steps onto it; at the cap the number stays put.
    /// </summary>
    [Theory]
    [InlineData(PlayerRecordRepair.MaxLevel - 1, PlayerRecordRepair.MaxLevel)]
    [InlineData(PlayerRecordRepair.MaxLevel, PlayerRecordRepair.MaxLevel)]
    public void The_level_number_stops_at_the_highest_a_record_holds(int level, int next) =>
        Assert.Equal(next, StageAdvance.Next(level, 1, 30).stageId);
}
