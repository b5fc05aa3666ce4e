/*
 * Damages one input of the built game at a time (a table, the preference file or the settings
 * record), runs it headless in a child process and checks exit code, messages and files left
 * behind. Damaged tables go into ConfigJson inside the data folder, so the built-in ones stay
 * intact and serve as the source of each damaged copy. Where a save must survive, the test writes
 * it through PreferenceStore, keeps its bytes and compares them after the run. Each case has its
 * own temporary folder, which most tests also use as the data folder.
 */
using System.Text.Json.Nodes;
using Engine.Storage;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// The real executable, headless, on a data folder with damaged files: a broken table ends the
/// run with its error and touches nothing of the player's; a garbage preference file is kept aside
/// and the game starts.
/// </summary>
[Collection("processes")]
public sealed class HeadlessRunFaultTests : IDisposable
{
    /// <summary>
    /// Wall-clock bound for a child asked to play only a few seconds or one level; reaching it
    /// means a hang and fails the test.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

    public HeadlessRunFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Content(string relative) => Path.Combine(Path.GetDirectoryName(ChildProcess.GameDll)!, "content", relative);

    /// <summary>
    /// The data folder is also the child's working directory, so it must exist before the call.
    /// </summary>
    private static ChildProcess.Result RunGame(string dataDir) =>
        ChildProcess.Run(ChildProcess.GameDll, new[] { "--headless", "--seconds", "3", "--data-dir", dataDir }, dataDir, RunLimit);

    /// <summary>The built-in table damaged in one way.</summary>
    private static byte[] Damaged(string table, string damage)
    {
        var text = File.ReadAllText(Content($"ConfigJson/{table}.json"));
        // Parses afresh on each call, so a case can edit its rows freely.
        JsonArray Rows() => JsonNode.Parse(text)!.AsArray();
        switch (damage)
        {
            case "cut in half":
                // Cutting the text in half loses the closing bracket of the array, so it no longer
                // parses as JSON.
                return System.Text.Encoding.UTF8.GetBytes(text[..(text.Length / 2)]);
            case "repeated id":
                var rows = Rows();
                // A JsonNode can have only one parent, so adding rows[0] itself would throw; the
                // clone repeats the row, id included.
                rows.Add(rows[0]!.DeepClone());
                return System.Text.Encoding.UTF8.GetBytes(rows.ToJsonString());
            case "empty list":
                var withEmpty = Rows();
                withEmpty[0]!["soldiersValue"] = new JsonArray();
                return System.Text.Encoding.UTF8.GetBytes(withEmpty.ToJsonString());
            case "binary":
                return new byte[] { 0xFF, 0xFE, 0x00, 0x5B, 0x7B, 0x80, 0x81 };
            default:
                throw new ArgumentException(damage);
        }
    }

    [Theory]
    [InlineData("Constant", "cut in half")]
    [InlineData("Soldiers", "repeated id")]
    [InlineData("Stage", "empty list")]
    [InlineData("Stage", "binary")]
    public void A_broken_table_ends_the_run_with_its_error_and_leaves_the_save_alone(string table, string damage)
    {
        var prefs = PreferenceStore.Open(_dir);
        // The save's key starts with the game name from the shipped settings record, so the test
        // follows that record instead of repeating the name.
        var key = Project.Parse(File.ReadAllText(Content("Project.json"))).Setting.GameName + PreferenceKeys.SaveDataSuffix;
        prefs.SetString(key, """{"gold":321,"level":7,"currentStageId":7,"CavalryLv":1,"ArcherLv":2,"SwordsmanLv":3,"myName":"勇士","CdLv":2}""");
        prefs.SetInt(PreferenceKeys.KV_ios, 1);
        // Taken after both values are set and before the child starts, so any later difference in
        // the file comes from the run.
        var saveBytes = File.ReadAllBytes(prefs.FilePath);
        Directory.CreateDirectory(Path.Combine(_dir, "ConfigJson"));
        // The file in the data folder carries the bare table name, without the .json ending of the
        // built-in one.
        File.WriteAllBytes(Path.Combine(_dir, "ConfigJson", table), Damaged(table, damage));

        var run = RunGame(_dir);

        Assert.True(run.ExitCode != 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains($"加载[{table}]出错,请检查对应的配置文件", run.Stderr);
        // Only the damaged table may be blamed, so the error text is checked to be absent for each
        // other name in the enum.
        foreach (var other in Enum.GetNames<ConfigTypeEnum>().Where(n => n != table))
            Assert.DoesNotContain($"加载[{other}]出错", run.Stderr);
        Assert.DoesNotContain("配置文件加载完毕", run.Stdout);
        Assert.Equal(saveBytes, File.ReadAllBytes(prefs.FilePath));
        // Nothing set aside, no temporary file left: the run never wrote the preferences.
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.EnumerateFiles(_dir).Select(Path.GetFileName).Where(f => f!.StartsWith(PreferenceStore.FileName)));
    }

    [Theory]
    [InlineData("Soldiers", "\"speed\": 2.0", "\"speed\": 2", "row 1, column \"speed\"", "speed字段错误")]
    [InlineData("Soldiers", "\"life\": 40", "\"life\": 1000000000", "row 100, column \"life\"", null)]
    [InlineData("Constant", "\"value\": \"6\"", "\"value\": \"1000000\"", "row 1, column \"value\"", null)]
    public void A_table_that_reads_but_cannot_be_played_ends_the_run_with_a_plain_line_and_no_trace(
        string table, string from, string to, string where, string? gameText)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "ConfigJson"));
        var text = File.ReadAllText(Content($"ConfigJson/{table}.json"));
        // Without this check a changed built-in table would make Replace do nothing, and the run
        // would start from an undamaged table.
        Assert.Contains(from, text);
        // Replace changes each textual match, not one chosen row; the expected position in the
        // message is given by the case.
        File.WriteAllText(Path.Combine(_dir, "ConfigJson", table), text.Replace(from, to));

        // Plays a level instead of a few idle seconds, with the fixed step and autoplay, because
        // these tables parse and the failure may only come from using their values.
        var run = ChildProcess.Run(ChildProcess.GameDll, new[] { "--headless", "--fixed-dt", "--autoplay", "--levels", "1", "--data-dir", _dir }, _dir, RunLimit);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stderr}");
        // The message has to name the copy in the data folder, which is the file a player could
        // correct.
        Assert.Contains($"DiceSiege: {Path.Combine(_dir, "ConfigJson", table)}, {where}", run.Stderr);
        Assert.Contains($"加载[{table}]出错,请检查对应的配置文件", run.Stderr);
        if (gameText != null) Assert.Contains(gameText, run.Stderr);
        // The trace is for the log, not the player's console.
        Assert.DoesNotContain("   at ", run.Stderr);
        // .NET starts each stack frame line with this prefix, so finding it shows that the trace
        // reached the log.
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_garbage_preference_file_is_kept_aside_and_the_game_starts()
    {
        var garbage = new byte[] { 0x00, 0xFF, (byte)'{', (byte)'"', 0xC3, (byte)'s', (byte)'a', (byte)'v', (byte)'e', 0x0A, 0x7F, 0xE4, 0xB8 };
        File.WriteAllBytes(Path.Combine(_dir, PreferenceStore.FileName), garbage);

        var run = RunGame(_dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // Exactly one copy may be set aside, and it must match byte for byte, so reading and
        // rewriting it as text would fail the next check.
        var aside = Assert.Single(Directory.EnumerateFiles(_dir, PreferenceStore.FileName + ".unreadable-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains("could not be read", run.Stderr);
        var log = File.ReadAllText(Path.Combine(_dir, "log.txt"));
        Assert.Contains("开始进入游戏", log);
        // This line reports that the configuration files finished loading, so the game got past
        // start-up and did not merely exit with 0.
        Assert.Contains("配置文件加载完毕", log);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("broken")]
    public void A_missing_or_broken_settings_record_ends_the_run_with_its_error_and_leaves_the_save_alone(string damage)
    {
        // The record ships beside the program, so the run uses a copy of the program's folder.
        var game = Path.Combine(_dir, "game");
        CopyTree(Path.GetDirectoryName(ChildProcess.GameDll)!, game);
        var record = Path.Combine(game, "content", "Project.json");
        // The key must be read before the record is damaged, since the game name comes from that
        // same record.
        var key = Project.Parse(File.ReadAllText(record)).Setting.GameName + PreferenceKeys.SaveDataSuffix;
        if (damage == "missing") File.Delete(record);
        else File.WriteAllText(record, "{\"Setting\": [1, 2");
        var data = Path.Combine(_dir, "data");
        var prefs = PreferenceStore.Open(data);
        // The data folder lies beside the copied program, not inside it, and this save is what the
        // failed run must leave as it is.
        prefs.SetString(key, """{"gold":55,"level":4,"currentStageId":4}""");
        var saveBytes = File.ReadAllBytes(prefs.FilePath);

        // Starts the DLL from the copy, so the game looks for its content folder there and meets
        // the damaged record.
        var run = ChildProcess.Run(Path.Combine(game, Path.GetFileName(ChildProcess.GameDll)),
            new[] { "--headless", "--seconds", "3", "--data-dir", data }, data, RunLimit);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains(damage == "missing" ? "the settings record \"Project\" is missing" : "the settings record \"Project\" cannot be read", run.Stderr);
        Assert.Equal(saveBytes, File.ReadAllBytes(prefs.FilePath));
    }

    private static void CopyTree(string from, string to)
    {
        // File.Copy does not create folders, so the whole directory tree is made before any file
        // is copied.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, where the loop above creates nothing; if the folder
        // already exists the call does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
