/*
 * Holds the result of one level, read by Job.ReadAll from a line of a run's JSON report and then
 * averaged by Report.Build.
 */
using System.Text.Json;

namespace Balance;

/// <summary>One finished level as the game writes it with <c>--report</c>.</summary>
public sealed class LevelRecord
{
    /// <summary>
    /// The order here fixes the order of gate columns in stages.csv, of the per-kind arrays and of
    /// the chart's groups.
    /// </summary>
    public static readonly string[] GateKinds = ["x2", "big", "kingo", "ice", "wind", "flame"];
    public static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    public string Policy { get; set; } = "";
    public int Seed { get; set; }
    public int Index { get; set; }
    public int Stage { get; set; }
    public int Level { get; set; }
    public bool Won { get; set; }
    public double Seconds { get; set; }
    public int Throws { get; set; }
    public int SoldiersPlayer { get; set; }
    public int SoldiersEnemy { get; set; }
    public Dictionary<string, int> Gates { get; set; } = [];
    public int GoldEarned { get; set; }
    public int GoldSpent { get; set; }
    public int GoldAfter { get; set; }
    public int SwordsmanLv { get; set; }
    public int CdLv { get; set; }
    public int[] FacesPlayer { get; set; } = new int[6];
    public int[] FacesEnemy { get; set; } = new int[6];

    /// <summary>
    /// A kind absent from the record counts as 0, so that level still weighs in the averages.
    /// </summary>
    public int Gate(string kind) => Gates.TryGetValue(kind, out var n) ? n : 0;
}
