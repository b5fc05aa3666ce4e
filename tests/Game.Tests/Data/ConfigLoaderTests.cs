/*
 * Exercises the loading of the configuration tables during a real boot: which source wins, how
 * many frames it takes and what is left after a failure. Typically a test puts files into the
 * runtime's data folder, calls Boot, runs enough game time for the loader and then reads
 * ConfigManager's state, the rows through ConfigMng and the log. Files have to be in place before
 * Boot. Two tests change process-wide settings, the current directory and the content root, and
 * put them back in a finally block.
 */
using Engine.Platform;

namespace DiceSiege.Tests.Data;

[Collection("game")]
public sealed class ConfigLoaderTests
{
    /// <summary>
    /// Says that loading Stage failed and asks to check its file. It has to match the loader's
    /// message character for character.
    /// </summary>
    private const string LoadFailure = "加载[Stage]出错,请检查对应的配置文件";

    /// <summary>
    /// The loader accepts a table with or without the .json extension, so the caller passes the
    /// exact file name to choose between the two.
    /// </summary>
    private static void WriteDeviceTable(GameTestRuntime g, string fileName, string text)
    {
        var dir = Path.Combine(g.DataDir, "ConfigJson");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, fileName), text);
    }

    /// <summary>A built-in table with one value changed: a device table must be whole to be played.</summary>
    private static string BuiltInWith(string table, int id, string column, int value, bool onlyThatRow = false)
    {
        var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Engine.Resources.AssetStore.ContentRoot, "ConfigJson", table + ".json")))!.AsArray();
        var row = rows.First(r => (int)r!["id"]! == id)!;
        row[column] = value;
        // A JSON node can have just one parent, so the row is cloned before it goes into a new
        // array; adding the attached node would throw.
        return onlyThatRow ? new System.Text.Json.Nodes.JsonArray(row.DeepClone()).ToJsonString() : rows.ToJsonString();
    }

    [Fact]
    public void Start_up_loads_the_built_in_tables_one_a_frame()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        g.RunFor(1.5);

        var lines = g.Lines.ToList();
        // The loader's start and finish messages. A missing one gives -1 and fails the order
        // check, which then prints the whole log.
        int begin = lines.IndexOf("开始加载配置文件");
        int end = lines.IndexOf("配置文件加载完毕");
        Assert.True(begin >= 0 && end > begin, string.Join("\n", lines));
        // This prefix announces a table taken from the data folder; its absence shows that the
        // built-in ones were used.
        Assert.DoesNotContain(lines, l => l.StartsWith("加载下载目录的"));
        Assert.Empty(g.Errors);
        Assert.True(ConfigManager.IsLoaded);
        Assert.Null(ConfigManager.LoadError);

        Assert.Equal("5", ConfigMng.GetConfig<ConstantConfig>(ConfigTypeEnum.Constant, 5)!.Value);
        Assert.Equal("Swordsman", ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 1)!.Prefab);
        Assert.True(ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 100)!.Life > 0);
        Assert.Equal(3, ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 1)!.SoldiersValue!.Length);
    }

    [Fact]
    public void The_tables_arrive_only_after_the_third_frame_of_the_routine()
    {
        using var g = new GameTestRuntime();
        g.Boot();
        // Run until the loader has started, then count frames until the tables appear.
        int guard = 0;
        while (!g.Lines.Contains("开始加载配置文件") && guard++ < 600) g.Frames(1);
        // The frame that logged the start is not counted. The limit of 10 ends the loop if the
        // tables never arrive, and the count then fails the assertion.
        int frames = 0;
        while (!ConfigManager.IsLoaded && frames < 10) { g.Frames(1); frames++; }
        Assert.Equal(3, frames);
    }

    [Fact]
    public void A_table_in_the_data_folder_takes_precedence()
    {
        using var g = new GameTestRuntime();
        // A single row instead of the whole campaign, so that Assert.Single below shows the device
        // table replacing the built-in one and not being merged into it.
        WriteDeviceTable(g, "Stage", BuiltInWith("Stage", 1, "gold", 777, onlyThatRow: true));
        g.Boot();
        g.RunFor(1.5);

        Assert.Contains("加载下载目录的Stage", g.Lines);
        Assert.DoesNotContain("加载下载目录的Constant", g.Lines);
        Assert.Equal(777, ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 1)!.Gold);
        Assert.Single(ConfigMng.GetAllConfigs(ConfigTypeEnum.Stage)!);
        Assert.NotNull(ConfigMng.GetConfig<ConstantConfig>(ConfigTypeEnum.Constant, 1)); // the others stay built in
    }

    [Fact]
    public void A_table_file_saved_with_its_extension_is_taken_too()
    {
        using var g = new GameTestRuntime();
        WriteDeviceTable(g, "Soldiers.json", BuiltInWith("Soldiers", 100, "life", 5));
        g.Boot();
        g.RunFor(1.5);
        // The log names the table without its extension, just as for a file saved without one.
        Assert.Contains("加载下载目录的Soldiers", g.Lines);
        Assert.Equal(5, ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 100)!.Life);
    }

    /// <summary>
    /// In order: a repeated id, a row with an empty soldiersValue, text that is not JSON, and an
    /// empty file. Each must end in the same failure.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":1},{\"id\":1}]")]
    [InlineData("[{\"id\":1,\"soldiersValue\":[]}]")]
    [InlineData("{ not json")]
    [InlineData("")]
    public void A_broken_table_ends_the_load_with_its_name_and_leaves_no_tables(string text)
    {
        using var g = new GameTestRuntime();
        WriteDeviceTable(g, "Stage", text);
        var heard = new List<string>();
        Action<string> listener = heard.Add;
        ConfigManager.LoadFailed += listener;
        try
        {
            g.Boot();
            g.RunFor(2);
        }
        finally
        {
            // The event is static, so the listener is taken off even when the boot throws;
            // otherwise it could outlive this test.
            ConfigManager.LoadFailed -= listener;
        }

        Assert.Contains(g.Errors, e => e.Contains(LoadFailure));
        Assert.DoesNotContain("配置文件加载完毕", g.Lines);
        Assert.False(ConfigManager.IsLoaded);
        Assert.Null(ConfigMng.GetConfig<ConstantConfig>(ConfigTypeEnum.Constant, 1)); // no partial tables
        Assert.NotNull(ConfigManager.LoadError);
        Assert.StartsWith(LoadFailure, ConfigManager.LoadError);
        // One failure raises the event exactly once, with the same text that LoadError keeps.
        Assert.Equal(new[] { ConfigManager.LoadError }, heard);
    }

    [Fact]
    public void A_table_in_the_working_directory_cannot_replace_a_built_in_one()
    {
        using var g = new GameTestRuntime();
        var cwd = Path.Combine(g.DataDir, "cwd");
        Directory.CreateDirectory(Path.Combine(cwd, "ConfigJson"));
        // Broken on purpose: if the loader read from the working directory the load would fail,
        // and IsLoaded below would show it.
        File.WriteAllText(Path.Combine(cwd, "ConfigJson", "Stage"), "{ broken");
        var old = Environment.CurrentDirectory;
        Environment.CurrentDirectory = cwd;
        try
        {
            g.Boot();
            g.RunFor(1.5);
        }
        finally
        {
            Environment.CurrentDirectory = old;
        }
        Assert.True(ConfigManager.IsLoaded);
        Assert.DoesNotContain("加载下载目录的Stage", g.Lines);
    }

    [Fact]
    public void A_missing_built_in_table_fails_with_the_null_text()
    {
        using var g = new GameTestRuntime();
        var content = Engine.Resources.AssetStore.ContentRoot;
        var empty = Path.Combine(g.DataDir, "no-content");
        Directory.CreateDirectory(empty);
        // Project.json comes along, so that the tables are what the new root lacks.
        File.Copy(Path.Combine(content, "Project.json"), Path.Combine(empty, "Project.json"));
        Engine.Resources.AssetStore.ContentRoot = empty;
        try
        {
            g.Boot();
            g.RunFor(2);
        }
        finally
        {
            Engine.Resources.AssetStore.ContentRoot = content;
            // Putting the root back is not enough: the store is emptied too, so that nothing it
            // took in under the other root is left for later tests.
            Engine.Resources.AssetStore.Unload();
        }
        var error = ConfigManager.LoadError;
        Assert.NotNull(error);
        Assert.StartsWith("加载[Constant]出错,请检查对应的配置文件", error);
        // The text carries two names: the outer part has the table's, Constant, and the inner part
        // the row type's, ConstantConfig, saying that the argument was null. Soldiers and Stage
        // are missing as well, but the load ends at the first table that fails.
        Assert.Contains("加载[ConstantConfig]出错,传入的参数为Null!", error);
        Assert.Contains("ConfigJson/Constant", g.Lines); // the cache manager logs the miss
    }
}
