namespace DiceSiege;

/// <summary>
/// Moving on to the next level: the level number always grows; the stage row follows it while
/// the new level number is below the number of stage rows, and from then on it is row 1.
/// </summary>
public static class StageAdvance
{
    public static (int stageId, int currentStageId) Next(int stageId, int currentStageId, int rowCount)
    {
        // The level number stops at the highest one a record may hold instead of wrapping negative.
        if (stageId < PlayerRecordRepair.MaxLevel) stageId += 1;
        currentStageId = stageId < rowCount ? currentStageId + 1 : 1;
        return (stageId, currentStageId);
    }

    /// <summary>The stage row that level <paramref name="level"/> plays when moving on from level 1
    /// one level at a time.</summary>
    public static int StageOfLevel(int level, int rowCount) => level >= 1 && level < rowCount ? level : 1;
}
