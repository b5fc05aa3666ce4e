/*
 * Turns a finished Report into PNG charts in one folder and returns, for each image, the file
 * name, heading and note that the HTML page puts around it. Write is the entry point and calls one
 * drawing method per image. Each of those builds a fresh Plot, adds its series or bars and passes
 * it to Finish, which labels and saves it. The drawing methods read the report without changing it
 * and share no other data, so their order matters just for the order of sections on the page.
 * Report.Write creates the folder before calling in here.
 */
using ScottPlot;

namespace Balance;

/// <summary>The report's charts as PNG files.</summary>
public static class Charts
{
    private const int Width = 1000;
    private const int Height = 460;

    /// <summary>
    /// A policy keeps its colour across charts, so it can be followed from one image to the next.
    /// The last arm serves "random" and would also catch a newly added policy, which would then
    /// look the same as "random".
    /// </summary>
    private static Color PolicyColor(string policy) => policy switch
    {
        "none" => Color.FromHex("#d62728"),
        "upgrade" => Color.FromHex("#1f77b4"),
        "gates" => Color.FromHex("#2ca02c"),
        _ => Color.FromHex("#9467bd"),
    };

    public static List<(string File, string Title, string Note)> Write(Report r, string dir)
    {
        // File names are stored without the folder, because report.html lies beside the images and
        // links to them by bare name.
        var list = new List<(string, string, string)>();
        WinRate(r, Path.Combine(dir, "winrate.png"));
        list.Add(("winrate.png", "Win rate per stage",
            "Share of plays won at each stage (stages with fewer than 3 plays are left out). The shaded band is 60–90 %, the aim for a player who upgrades."));
        PerStage(r, Path.Combine(dir, "time.png"), "Mean level time per stage", "seconds of game time", s => s.TimeMean);
        list.Add(("time.png", "Level time", "Mean game seconds from the start button to a castle's fall."));
        ByIndex(r, r.GoldByIndex, Path.Combine(dir, "gold.png"), "Gold held after each level", "gold");
        list.Add(("gold.png", "Gold over the campaign", "Mean gold held after the n-th level played from a new save; a line that climbs and stays up means gold with nothing left to buy."));
        ByIndex(r, r.StageByIndex, Path.Combine(dir, "progress.png"), "Stage played at each level", "stage");
        list.Add(("progress.png", "Progress", "Mean stage played at the n-th level; a flat stretch is a stage that holds players back."));
        Faces(r, Path.Combine(dir, "faces.png"));
        list.Add(("faces.png", "Dice faces", "Share of each face over all resting dice, the player's and the enemy's; fair dice give about 16.7 % each."));
        Gates(r, Path.Combine(dir, "gates.png"));
        list.Add(("gates.png", "Gate effects", "Player dice per level that rested in a gate of each kind."));
        return list;
    }

    /// <summary>
    /// Has to come last for a plot: the PNG is written here, so anything added to the plot
    /// afterwards would not be in the image.
    /// </summary>
    private static void Finish(Plot plt, string file, string title, string x, string y)
    {
        plt.Title(title);
        plt.XLabel(x);
        plt.YLabel(y);
        // Beside the plot, so that no line runs under it.
        plt.ShowLegend(Edge.Right);
        plt.SavePng(file, Width, Height);
    }

    private static void WinRate(Report r, string file)
    {
        var plt = new Plot();
        // The span lies on the y axis, in percent, and runs across the whole chart; the curves
        // below must therefore be in percent too.
        var band = plt.Add.VerticalSpan(60, 90);
        band.FillStyle.Color = Color.FromHex("#2ca02c").WithAlpha(0.12);
        band.LineStyle.Width = 0;
        foreach (var p in r.Policies)
        {
            // With one or two plays a rate can only be 0, 50 or 100 %, which would make the line
            // jump. The note in Write states this limit of 3, so change both together.
            var rows = r.Stages.Where(s => s.Policy == p && s.Plays >= 3).ToList();
            if (rows.Count == 0) continue;
            // StageStats.WinRate is a share from 0 to 1; times 100 it matches the band and the
            // axis label.
            var sc = plt.Add.Scatter(rows.Select(s => (double)s.Stage).ToArray(), rows.Select(s => 100 * s.WinRate).ToArray());
            sc.LegendText = p;
            sc.Color = PolicyColor(p);
            sc.MarkerSize = 4;
            sc.LineWidth = 1.5f;
        }
        // A fixed range keeps charts of different reports comparable, and the extra 5 keeps a line
        // at 100 % off the top edge.
        plt.Axes.SetLimitsY(0, 105);
        Finish(plt, file, "Win rate per stage", "stage", "won (%)");
    }

    /// <summary>
    /// Draws one line per policy for whichever figure the value function picks. The points run from
    /// left to right because Report.Build has already ordered Stages by stage; unsorted rows would
    /// make the line double back.
    /// </summary>
    private static void PerStage(Report r, string file, string title, string y, Func<StageStats, double> value)
    {
        var plt = new Plot();
        foreach (var p in r.Policies)
        {
            var rows = r.Stages.Where(s => s.Policy == p && s.Plays >= 3).ToList();
            if (rows.Count == 0) continue;
            var sc = plt.Add.Scatter(rows.Select(s => (double)s.Stage).ToArray(), rows.Select(value).ToArray());
            sc.LegendText = p;
            sc.Color = PolicyColor(p);
            sc.MarkerSize = 3;
        }
        Finish(plt, file, title, "stage", y);
    }

    private static void ByIndex(Report r, Dictionary<string, double[]> series, string file, string title, string y)
    {
        var plt = new Plot();
        foreach (var p in r.Policies)
        {
            var ys = series[p];
            // Slot 0 of a series belongs to the first level played, so x starts at 1: three values
            // are drawn at 1, 2 and 3.
            var xs = Enumerable.Range(1, ys.Length).Select(i => (double)i).ToArray();
            var sc = plt.Add.Scatter(xs, ys);
            sc.LegendText = p;
            sc.Color = PolicyColor(p);
            sc.MarkerSize = 0;
            sc.LineWidth = 2;
        }
        Finish(plt, file, title, "levels played", y);
    }

    private static void Faces(Report r, string file)
    {
        var plt = new Plot();
        // Counts are pooled over the policies, since the question is whether the dice are fair,
        // not who threw them.
        long[] player = new long[6], enemy = new long[6];
        foreach (var p in r.Policies)
            for (int i = 0; i < 6; i++) { player[i] += r.Faces[p].Player[i]; enemy[i] += r.Faces[p].Enemy[i]; }
        var bars = new List<Bar>();
        // The two sides stand 0.2 left and right of the face number with bars 0.38 wide. For face
        // 3 they are centred on 2.8 and 3.2, which leaves a gap of 0.02 between them.
        foreach (var (counts, offset, color) in new[] { (player, -0.2, Color.FromHex("#1f77b4")), (enemy, 0.2, Color.FromHex("#d62728")) })
        {
            // The floor of 1 avoids dividing zero by zero when a side has no counted dice; its
            // bars are then simply 0.
            double total = System.Math.Max(1, counts.Sum());
            for (int i = 0; i < 6; i++)
                bars.Add(new Bar { Position = i + 1 + offset, Value = 100 * counts[i] / total, FillColor = color, Size = 0.38 });
        }
        plt.Add.Bars(bars);
        var fair = plt.Add.HorizontalLine(100.0 / 6);
        fair.LineStyle.Pattern = LinePattern.Dashed;
        fair.Color = Colors.Gray;
        // The bars go in as one group with mixed colours, so the legend entries are made by hand
        // and must repeat the colours used above.
        plt.Legend.ManualItems.Add(new LegendItem { LabelText = "player", FillColor = Color.FromHex("#1f77b4") });
        plt.Legend.ManualItems.Add(new LegendItem { LabelText = "enemy", FillColor = Color.FromHex("#d62728") });
        plt.Axes.Bottom.SetTicks([1, 2, 3, 4, 5, 6], ["1", "2", "3", "4", "5", "6"]);
        plt.Axes.Margins(bottom: 0);
        Finish(plt, file, "Dice faces", "face", "share of dice (%)");
    }

    private static void Gates(Report r, string file)
    {
        var plt = new Plot();
        var bars = new List<Bar>();
        int n = r.Policies.Length;
        // The policies share 0.8 of each gate kind's unit of width, leaving 0.2 between groups.
        // Four policies get 0.2 each, at offsets -0.3, -0.1, 0.1 and 0.3 from the tick.
        double width = 0.8 / System.Math.Max(1, n);
        for (int k = 0; k < LevelRecord.GateKinds.Length; k++)
            for (int j = 0; j < n; j++)
                bars.Add(new Bar
                {
                    Position = k + (j - (n - 1) / 2.0) * width,
                    Value = r.GatesPerLevel[r.Policies[j]][k],
                    FillColor = PolicyColor(r.Policies[j]),
                    Size = width * 0.95,
                });
        plt.Add.Bars(bars);
        foreach (var p in r.Policies) plt.Legend.ManualItems.Add(new LegendItem { LabelText = p, FillColor = PolicyColor(p) });
        // Groups are centred on whole numbers from 0, so tick i carries the name of gate kind i.
        plt.Axes.Bottom.SetTicks(Enumerable.Range(0, LevelRecord.GateKinds.Length).Select(i => (double)i).ToArray(), LevelRecord.GateKinds);
        plt.Axes.Margins(bottom: 0);
        Finish(plt, file, "Gate effects", "gate kind", "player dice per level");
    }
}
