/*
 * Damages one built-in table, places it in the data folder's ConfigJson directory and boots the
 * game, which reads it in place of the shipped one. Damaged picks the edit by its label, BootWith
 * runs the game while collecting the load-failure events, and the theory compares these with the
 * error properties of ConfigManager and the log. ConfigManager's state is static, so it is read
 * after the boot and before the runtime is disposed. The last test takes the same route with
 * enlarged but valid tables, to show that the bounds do not reject them.
 */
using System.Text.Json.Nodes;
using Engine.Resources;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Tables that read but cannot be played, through the real loader and start-up: each fails the load
/// once, with the table's error text and a plain line naming the file, the row and the column, and
/// the game does not go on to hang or fill memory.
/// </summary>
[Collection("game")]
public sealed class TableCheckFaultTests
{
    private static JsonArray BuiltIn(string table) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AssetStore.ContentRoot, "ConfigJson", table + ".json")))!.AsArray();

    /// <summary>
    /// Looks up by id, not position: the castle is id 100 wherever it stands. First throws when no
    /// row matches, so an edit cannot silently miss.
    /// </summary>
    private static JsonNode RowOf(JsonArray rows, int id) => rows.First(r => (int)r!["id"]! == id)!;

    /// <summary>The built-in table damaged in one way.</summary>
    private static string Damaged(string table, string damage)
    {
        // Parsed afresh on every call, so an edit never leaks into another case.
        var rows = BuiltIn(table);
        switch (damage)
        {
            case "no rows": return "[]";
            case "row 5 missing": rows.Remove(RowOf(rows, 5)); break;
            // Values in this table are JSON strings, so the number stays quoted and only its size
            // is wrong.
            case "starting army 10^6": RowOf(rows, 1)["value"] = "1000000"; break;
            case "top level 10^9": RowOf(rows, 2)["value"] = "1000000000"; break;
            case "cool-down text": RowOf(rows, 5)["value"] = "soon"; break;
            case "unlock entry malformed": RowOf(rows, 6)["value"] = "1-0|2-x"; break;
            case "unknown kind": RowOf(rows, 9)["value"] = "1-0|7-5"; break;
            case "price not a number": RowOf(rows, 7)["value"] = "40|x|90"; break;
            case "speed 2": RowOf(rows, 1)["speed"] = 2; break;
            case "attack 0": RowOf(rows, 2)["attack"] = 0; break;
            case "castle life 10^9": RowOf(rows, 100)["life"] = 1000000000; break;
            case "life missing": RowOf(rows, 3).AsObject().Remove("life"); break;
            // The key stays with a null value, unlike the case above, which removes it; the theory
            // expects the field's own error text only here.
            case "life null": RowOf(rows, 3)["life"] = null; break;
            case "castle missing": rows.Remove(RowOf(rows, 100)); break;
            case "soldiersValue missing": RowOf(rows, 3).AsObject().Remove("soldiersValue"); break;
            // Keeps three entries so that only the size is at fault; the next case has a wrong
            // count instead.
            case "enemy army 10^6": RowOf(rows, 1)["soldiersValue"] = new JsonArray(1000000, 0, 0); break;
            case "two enemy numbers": RowOf(rows, 4)["soldiersValue"] = new JsonArray(3, 0); break;
            case "layout 9": RowOf(rows, 2)["levelNumber"] = 9; break;
            case "gold as text": RowOf(rows, 6)["gold"] = "50"; break;
            case "row 2 missing": rows.Remove(RowOf(rows, 2)); break;
            // A mistyped label fails here instead of booting an undamaged table.
            default: throw new ArgumentException(damage);
        }
        return rows.ToJsonString();
    }

    /// <summary>
    /// Returns the runtime still open, because the caller reads its log and folder; the caller must
    /// dispose it.
    /// </summary>
    private static (GameTestRuntime g, List<string> heard) BootWith(string table, string text)
    {
        var g = new GameTestRuntime();
        var dir = Path.Combine(g.DataDir, "ConfigJson");
        Directory.CreateDirectory(dir);
        // The file name carries no .json extension, unlike the built-in tables.
        File.WriteAllText(Path.Combine(dir, table), text);
        var heard = new List<string>();
        Action<string> listener = heard.Add;
        // Subscribed before the boot, since the load happens during it.
        ConfigManager.LoadFailed += listener;
        try
        {
            g.Boot();
            g.RunFor(3);
        }
        finally
        {
            // The event is static and would otherwise keep this listener through later tests, even
            // when the boot throws.
            ConfigManager.LoadFailed -= listener;
        }
        return (g, heard);
    }

    [Theory]
    [InlineData("Constant", "no rows", 1, null, null)]
    [InlineData("Constant", "row 5 missing", 5, null, null)]
    [InlineData("Constant", "starting army 10^6", 1, "value", null)]
    [InlineData("Constant", "top level 10^9", 2, "value", null)]
    [InlineData("Constant", "cool-down text", 5, "value", null)]
    [InlineData("Constant", "unlock entry malformed", 6, "value", null)]
    [InlineData("Constant", "unknown kind", 9, "value", null)]
    [InlineData("Constant", "price not a number", 7, "value", null)]
    [InlineData("Soldiers", "speed 2", 1, "speed", "speed字段错误")]
    [InlineData("Soldiers", "attack 0", 2, "attack", null)]
    [InlineData("Soldiers", "castle life 10^9", 100, "life", null)]
    [InlineData("Soldiers", "life missing", 3, "life", null)]
    [InlineData("Soldiers", "life null", 3, "life", "life字段错误")]
    [InlineData("Soldiers", "castle missing", 100, null, null)]
    [InlineData("Stage", "soldiersValue missing", 3, "soldiersValue", null)]
    [InlineData("Stage", "enemy army 10^6", 1, "soldiersValue", null)]
    [InlineData("Stage", "two enemy numbers", 4, "soldiersValue", null)]
    [InlineData("Stage", "layout 9", 2, "levelNumber", null)]
    [InlineData("Stage", "gold as text", 6, "gold", "gold字段错误")]
    [InlineData("Stage", "row 2 missing", 2, null, null)]
    public void A_table_that_cannot_be_played_fails_the_load_once_naming_file_row_and_column(
        string table, string damage, int row, string? column, string? gameText)
    {
        var (g, heard) = BootWith(table, Damaged(table, damage));
        using (g)
        {
            var head = $"加载[{table}]出错,请检查对应的配置文件";
            // Comparing whole lists checks both the text and that the event fired exactly once.
            Assert.Equal(new[] { ConfigManager.LoadError }, heard);
            Assert.StartsWith(head, ConfigManager.LoadError);
            Assert.False(ConfigManager.IsLoaded);
            Assert.DoesNotContain("配置文件加载完毕", g.Lines);

            var line = ConfigManager.LoadErrorLine!;
            // The row is the id, even when that row is absent: an empty Constant table is reported
            // at row 1.
            Assert.StartsWith(Path.Combine(g.DataDir, "ConfigJson", table) + ", row " + row, line);
            if (column != null) Assert.Contains($"column \"{column}\"", line);
            Assert.StartsWith(head, ConfigManager.LoadErrorBrief);
            // " at " would betray stack trace lines, which the brief text must not hold.
            Assert.DoesNotContain(" at ", ConfigManager.LoadErrorBrief);
            if (gameText != null)
            {
                Assert.Contains(gameText, ConfigManager.LoadErrorBrief);
                Assert.Contains(gameText, ConfigManager.LoadError);
            }
            // Once, at load: not again in every frame of every soldier.
            Assert.Single(g.Errors, e => e.StartsWith(head, StringComparison.Ordinal));
            // Allows a few follow-on errors, but not a stream that grows with the frames.
            Assert.True(g.Errors.Count() <= 3, string.Join("\n", g.Errors));
        }
    }

    [Fact]
    public void A_long_campaign_with_high_upgrade_levels_passes_the_check_and_plays()
    {
        // Hundreds of stage rows and upgrade levels in the hundreds lie inside the bounds.
        var stage = BuiltIn("Stage");
        var template = RowOf(stage, 1);
        for (int id = stage.Count + 1; id <= 300; id++)
        {
            // A JSON node can have only one parent, so adding the template itself again would
            // throw; the clone is free and needs only its own id.
            var r = template.DeepClone();
            r["id"] = id;
            stage.Add(r);
        }
        var constant = BuiltIn("Constant");
        RowOf(constant, 2)["value"] = "300";
        RowOf(constant, 3)["value"] = "300";
        RowOf(constant, 4)["value"] = "0.005";
        // Gives 300 prices, 40, 80 and so on up to 12000, as many as the 300 set in rows 2 and 3.
        RowOf(constant, 7)["value"] = string.Join("|", Enumerable.Range(1, 300).Select(i => 40 * i));
        using var g = new GameTestRuntime();
        var dir = Path.Combine(g.DataDir, "ConfigJson");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Stage"), stage.ToJsonString());
        File.WriteAllText(Path.Combine(dir, "Constant"), constant.ToJsonString());

        g.Boot();
        g.RunFor(3);

        Assert.True(ConfigManager.IsLoaded, ConfigManager.LoadError);
        // The shipped table has 30 rows, so 300 shows that the written file was the one loaded.
        Assert.Equal(300, ConfigMng.GetAllConfigs(ConfigTypeEnum.Stage)!.Count);
        Assert.Empty(g.Errors);
    }
}
