/*
 * Condenses the level records of a set of runs into figures per stage and per policy, and writes
 * them as CSV tables, charts and an HTML page. Build does the arithmetic once and returns a filled
 * Report; the output methods only format what it holds. Write makes the folder, saves the tables,
 * has Charts draw the images and puts the list it returns into the page. BandsText gives the
 * console the same stage-band summary as the page, both resting on Band.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Balance;

/// <summary>Per-stage and per-policy figures of a set of runs.</summary>
public sealed class StageStats
{
    public int Stage;
    public string Policy = "";
    public int Plays;
    public int Wins;
    public double TimeMean;
    /// <summary>
    /// The time within which at least nine in ten plays of the stage ended, as Build picks it from
    /// the sorted times.
    /// </summary>
    public double TimeP90;
    public double Throws;
    public double SoldiersPlayer;
    public double SoldiersEnemy;
    /// <summary>
    /// Mean gate effects per play, one slot per entry of LevelRecord.GateKinds.
    /// </summary>
    public double[] Gates = new double[LevelRecord.GateKinds.Length];
    public double GoldEarned;
    public double GoldSpent;
    /// <summary>
    /// A share from 0 to 1, not a percentage; 0 when there are no plays.
    /// </summary>
    public double WinRate => Plays > 0 ? Wins / (double)Plays : 0;
}

/// <summary>
/// The dictionaries have a key for each policy in Policies, which the charts and tables look up
/// without checking.
/// </summary>
public sealed class Report
{
    /// <summary>Stage bands of the summary table: the first steps, then wider stretches.</summary>
    public static readonly (int From, int To)[] Bands = [(1, 3), (4, 4), (5, 10), (11, 25), (26, 50), (51, 75), (76, 100), (101, 150), (151, 10000)];

    public required string[] Policies;
    /// <summary>
    /// Ordered by stage, then policy. A stage that a policy never played has no entry, so lookups
    /// must allow for gaps.
    /// </summary>
    public required List<StageStats> Stages;
    /// <summary>Per policy: mean gold held after the k-th level of a run (k from 1).</summary>
    public required Dictionary<string, double[]> GoldByIndex;
    /// <summary>Per policy: mean stage played at the k-th level of a run.</summary>
    public required Dictionary<string, double[]> StageByIndex;
    /// <summary>Per policy: faces 1 to 6 of the player's and of the enemy's dice.</summary>
    public required Dictionary<string, (long[] Player, long[] Enemy)> Faces;
    /// <summary>Per policy: gate effects per level played, by kind.</summary>
    public required Dictionary<string, double[]> GatesPerLevel;
    public required int Levels;
    public required int Seeds;
    /// <summary>
    /// The number of records read, while Levels and Seeds repeat what was asked for.
    /// </summary>
    public required int Records;

    public static Report Build(List<LevelRecord> records, Options o)
    {
        // A fixed order before any sum, so that the figures do not depend on which run finished first.
        var sorted = records
            .OrderBy(r => Array.IndexOf(Options.AllPolicies, r.Policy)).ThenBy(r => r.Seed).ThenBy(r => r.Index)
            .ToList();
        var stages = new List<StageStats>();
        // One group per stage and policy, pooled over the seeds. A stage replayed after a loss
        // adds a record each time, so Plays can exceed the number of seeds.
        foreach (var g in sorted.GroupBy(r => (r.Stage, r.Policy)).OrderBy(g => g.Key.Stage).ThenBy(g => Array.IndexOf(Options.AllPolicies, g.Key.Policy)))
        {
            var list = g.ToList();
            // Sorted because the 90th percentile below is taken by rank. With 12 times, 0.9 × 12 =
            // 10.8 rounds up to 11, so index 10 is used; with 4 times it is index 3, the longest.
            var times = list.Select(r => r.Seconds).OrderBy(t => t).ToArray();
            stages.Add(new StageStats
            {
                Stage = g.Key.Stage,
                Policy = g.Key.Policy,
                Plays = list.Count,
                Wins = list.Count(r => r.Won),
                TimeMean = times.Average(),
                TimeP90 = times[System.Math.Max(0, (int)System.Math.Ceiling(0.9 * times.Length) - 1)],
                Throws = list.Average(r => r.Throws),
                SoldiersPlayer = list.Average(r => r.SoldiersPlayer),
                SoldiersEnemy = list.Average(r => r.SoldiersEnemy),
                Gates = LevelRecord.GateKinds.Select(k => list.Average(r => r.Gate(k))).ToArray(),
                GoldEarned = list.Average(r => r.GoldEarned),
                GoldSpent = list.Average(r => r.GoldSpent),
            });
        }
        var gold = new Dictionary<string, double[]>();
        var stageAt = new Dictionary<string, double[]>();
        var faces = new Dictionary<string, (long[], long[])>();
        var gates = new Dictionary<string, double[]>();
        // Goes over the policies asked for rather than those found in the records, so each gets
        // its entries even without a record.
        foreach (var p in o.Policies)
        {
            var mine = sorted.Where(r => r.Policy == p).ToList();
            gold[p] = ByIndex(mine, o.Levels, r => r.GoldAfter);
            stageAt[p] = ByIndex(mine, o.Levels, r => r.Stage);
            var fp = new long[6];
            var fe = new long[6];
            // Needs at least six counts per side in each record; a shorter array from the JSON
            // would throw here.
            foreach (var r in mine)
                for (int i = 0; i < 6; i++) { fp[i] += r.FacesPlayer[i]; fe[i] += r.FacesEnemy[i]; }
            faces[p] = (fp, fe);
            // Average throws on an empty list, so a policy without records gets zeros.
            gates[p] = LevelRecord.GateKinds.Select(k => mine.Count > 0 ? mine.Average(r => r.Gate(k)) : 0).ToArray();
        }
        return new Report
        {
            Policies = o.Policies, Stages = stages, GoldByIndex = gold, StageByIndex = stageAt, Faces = faces,
            GatesPerLevel = gates, Levels = o.Levels, Seeds = o.Seeds, Records = records.Count,
        };
    }

    /// <summary>
    /// Averages a value over the runs for each level position. If two runs held 30 and 50 gold
    /// after their second level, slot 1 of the result is 40.
    /// </summary>
    private static double[] ByIndex(List<LevelRecord> records, int levels, Func<LevelRecord, double> value)
    {
        var sum = new double[levels];
        var count = new int[levels];
        foreach (var r in records)
        {
            // Indexes count from 1; one outside the planned levels has no slot and is left out.
            if (r.Index < 1 || r.Index > levels) continue;
            sum[r.Index - 1] += value(r);
            count[r.Index - 1]++;
        }
        // NaN marks a position that no run reached, which a 0 would pass off as a real mean.
        return sum.Select((s, i) => count[i] > 0 ? s / count[i] : double.NaN).ToArray();
    }

    /// <summary>Win share of a policy over a band of stages (plays pooled), or nothing without plays.</summary>
    public (int Plays, int Wins) Band(string policy, int from, int to)
    {
        // Adds up plays and wins instead of averaging the stages' rates. One win in 4 plays and
        // one in 1 make 2 of 5, or 40 %, where the mean of the rates would be 62.5 %.
        int plays = 0, wins = 0;
        foreach (var s in Stages)
            if (s.Policy == policy && s.Stage >= from && s.Stage <= to) { plays += s.Plays; wins += s.Wins; }
        return (plays, wins);
    }

    public string BandsText()
    {
        var sb = new StringBuilder();
        sb.Append("stages    ");
        foreach (var p in Policies) sb.Append(CultureInfo.InvariantCulture, $"{p,18}");
        sb.AppendLine();
        foreach (var (from, to) in Bands)
        {
            // A band that no policy reached is left out; one that some reached shows a dash for
            // the others, which also avoids dividing by zero plays.
            if (Policies.All(p => Band(p, from, to).Plays == 0)) continue;
            sb.Append($"{BandName(from, to),-10}");
            foreach (var p in Policies)
            {
                var (plays, wins) = Band(p, from, to);
                sb.Append(plays == 0 ? $"{"-",18}" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * wins / plays,8:0} % of {plays,5}"));
            }
            sb.AppendLine();
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>
    /// Bands (4, 4), (5, 10) and (151, 10000) become "4", "5-10" and "151+". An upper end of 10000
    /// or more stands for no limit.
    /// </summary>
    private static string BandName(int from, int to) => from == to ? $"{from}" : to >= 10000 ? $"{from}+" : $"{from}-{to}";

    public void Write(string dir)
    {
        // The folder must exist before the tables and charts are saved into it.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "stages.csv"), StagesCsv());
        File.WriteAllText(Path.Combine(dir, "faces.csv"), FacesCsv());
        // Comes before the page, which is built from the list of charts returned here.
        var charts = Charts.Write(this, dir);
        File.WriteAllText(Path.Combine(dir, "report.html"), Html(charts));
    }

    /// <summary>
    /// At most three decimals and always a decimal point, whatever the system's language: 2/3 gives
    /// "0.667" and 2 gives "2". NaN becomes an empty cell.
    /// </summary>
    private static string F(double v) => double.IsNaN(v) ? "" : v.ToString("0.###", CultureInfo.InvariantCulture);

    public string StagesCsv()
    {
        var sb = new StringBuilder();
        sb.Append("stage,policy,plays,wins,win_rate,time_mean,time_p90,throws,soldiers_player,soldiers_enemy,");
        // Column names come from the same list, in the same order, as each row's Gates values. The
        // rest of the header is written by hand and has to match the order of the values in the
        // loop.
        sb.Append(string.Join(",", LevelRecord.GateKinds.Select(k => "gate_" + k)));
        sb.Append(",gold_earned,gold_spent\n");
        foreach (var s in Stages)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{s.Stage},{s.Policy},{s.Plays},{s.Wins},{F(s.WinRate)},{F(s.TimeMean)},{F(s.TimeP90)},");
            sb.Append(CultureInfo.InvariantCulture, $"{F(s.Throws)},{F(s.SoldiersPlayer)},{F(s.SoldiersEnemy)},");
            sb.Append(string.Join(",", s.Gates.Select(F)));
            sb.Append(CultureInfo.InvariantCulture, $",{F(s.GoldEarned)},{F(s.GoldSpent)}\n");
        }
        return sb.ToString();
    }

    public string FacesCsv()
    {
        var sb = new StringBuilder("policy,side,face,count,share\n");
        foreach (var p in Policies)
        {
            var (player, enemy) = Faces[p];
            foreach (var (side, counts) in new[] { ("player", player), ("enemy", enemy) })
            {
                // The share is taken within one policy and side, so six faces add up to about 1
                // after rounding. Without any dice the shares are 0.
                long total = counts.Sum();
                for (int i = 0; i < 6; i++)
                    sb.Append(CultureInfo.InvariantCulture, $"{p},{side},{i + 1},{counts[i]},{F(total > 0 ? counts[i] / (double)total : 0)}\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Builds the whole page as one string. Images and tables are linked by bare file name, so the
    /// folder can be moved as a whole.
    /// </summary>
    private string Html(IReadOnlyList<(string File, string Title, string Note)> charts)
    {
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>DiceSiege balance</title>\n");
        sb.Append("<style>body{font-family:sans-serif;max-width:1000px;margin:2em auto;color:#222}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:3px 8px;text-align:right}img{max-width:100%}</style></head><body>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<h1>DiceSiege balance</h1>\n<p>{Records} levels: {Seeds} seeds × {Policies.Length} policies × {Levels} levels from a new save. ");
        sb.Append("Policies: <b>none</b> never upgrades; <b>upgrade</b> buys whenever it can afford to; <b>gates</b> buys and always aims at an open gate; <b>random</b> buys and throws anywhere on the enemy's half.</p>\n");
        sb.Append("<h2>Wins by stage band</h2>\n<table><tr><th>stages</th>");
        foreach (var p in Policies) sb.Append(CultureInfo.InvariantCulture, $"<th>{WebUtility.HtmlEncode(p)}</th>");
        sb.Append("</tr>\n");
        foreach (var (from, to) in Bands)
        {
            // The same rule as in BandsText, so the page and the console list the same bands.
            if (Policies.All(p => Band(p, from, to).Plays == 0)) continue;
            sb.Append(CultureInfo.InvariantCulture, $"<tr><td>{BandName(from, to)}</td>");
            foreach (var p in Policies)
            {
                var (plays, wins) = Band(p, from, to);
                sb.Append(plays == 0 ? "<td>–</td>" : string.Create(CultureInfo.InvariantCulture, $"<td>{100.0 * wins / plays:0} % of {plays}</td>"));
            }
            sb.Append("</tr>\n");
        }
        sb.Append("</table>\n");
        // Titles and notes are encoded for HTML; the file names go in as they are, being fixed
        // plain names set in Charts.Write.
        foreach (var (file, title, note) in charts)
            sb.Append(CultureInfo.InvariantCulture, $"<h2>{WebUtility.HtmlEncode(title)}</h2>\n<p>{WebUtility.HtmlEncode(note)}</p>\n<img src=\"{file}\" alt=\"{WebUtility.HtmlEncode(title)}\">\n");
        sb.Append("<p>Tables: <a href=\"stages.csv\">stages.csv</a>, <a href=\"faces.csv\">faces.csv</a>.</p>\n</body></html>\n");
        return sb.ToString();
    }
}
