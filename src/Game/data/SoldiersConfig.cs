/*
 * Looks each column up by name on every access, so the key strings must match the table's columns,
 * odd spellings included.
 */
namespace DiceSiege;

/// <summary>One soldier kind (rows 1 to 3) or the castle (row 100).</summary>
public class SoldiersConfig : ConfigDataBase
{
    public string? Name => Get<string>("name");
    public string? Prefab => Get<string>("prefab");
    /// <summary>
    /// A table value of 2 is read as an integer and fails the cast; write 2.0.
    /// </summary>
    public float AttackDis => Get<float>("attackDis");
    public int Attack => Get<int>("attack");
    public float AttCd => Get<float>("attCd");
    public float Speed => Get<float>("speed");
    public int Life => Get<int>("life");
    public float PerceptiongRange => Get<float>("perceptiongRange");
    public string? Icon => Get<string>("icon");
}
