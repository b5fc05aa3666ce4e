namespace DiceSiege;

/// <summary>
/// Moving on to the next level: the level number always grows; the stage row follows it while
/// the new level number is below the number of stage rows, and from then on it is row 1.
/// </summary>
public static class StageAdvance
{
    public static (int stageId, int currentStageId) Next(int stageId, int currentStageId, int rowCount)
    {
        stageId += 1;
        currentStageId = stageId < rowCount ? currentStageId + 1 : 1;
        return (stageId, currentStageId);
    }
}
