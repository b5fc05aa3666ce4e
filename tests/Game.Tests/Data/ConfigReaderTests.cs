/*
 * Checks how ConfigMng turns JSON tables into typed config rows and how its registry hands them
 * out. Most tests feed Parse a small table and look either at a row's raw value dictionary or at
 * its typed properties, because the two fail at different moments: a bad table throws while it is
 * parsed, a value of the wrong type only when the property is read. The last test fills the
 * registry by kind and id. It shares static state with other tests, so the class sits in the
 * "game" collection, whose tests xunit does not run in parallel with each other.
 */
using Engine.Platform;
using Engine.Resources;

namespace DiceSiege.Tests.Data;

[Collection("game")]
public sealed class ConfigReaderTests
{
    /// <summary>
    /// Wraps one JSON value as field "v" of a single row with id 1 and returns what the reader
    /// stored, bypassing the typed getters. For "2" the table is [{"id":1,"v":2}] and the result is
    /// a boxed int.
    /// </summary>
    private static object? Member(string json)
    {
        var rows = ConfigMng.Parse($"[{{\"id\":1,\"v\":{json}}}]", typeof(ConstantConfig));
        // The key must exist even when the value converts to null, so a null result means "stored
        // as nothing" and not "field dropped".
        Assert.True(rows[1].Has("v"));
        return rows[1].m_db!["v"];
    }

    /// <summary>
    /// Pairs of JSON text and stored value. The spelling of a number decides its type, not its
    /// size: "2" is an int, while "2.0" and "2e0" are floats although they are whole. A null on the
    /// right means the value is dropped without an error.
    /// </summary>
    public static TheoryData<string, object?> Conversions => new()
    {
        { "2", 2 },
        { "-7", -7 },
        { "2147483647", int.MaxValue },
        { "2.0", 2f },
        { "2e0", 2f },
        { "1.5E1", 15f },
        { "2147483648", null },          // an integer beyond 32 bits is kept as nothing
        { "\"2\"", "2" },
        { "true", true },
        { "false", false },
        { "null", null },
        { "{\"a\":1}", null },
        { "[1,2,3]", new[] { 1, 2, 3 } },
        { "[1.5, 2]", new[] { 1.5f, 2f } },
        { "[\"a\", 1]", new[] { "a", "1" } },
        { "[true, \"false\"]", new[] { true, false } },
        { "[false, \"TRUE\"]", new[] { false, true } },
        // The first element decides the kind; the rest are read from their text.
        { "[4, \"3\"]", new[] { 4, 3 } },
        { "[\"3\", 4, false]", new[] { "3", "4", "False" } },
        { "[[1,2],[3]]", new[] { new[] { 1, 2 }, new[] { 3 } } },
        { "[[1],[]]", new[] { new[] { 1 }, System.Array.Empty<int>() } },
        { "[[[[1]]]]", new[] { new[] { new[] { new[] { 1 } } } } },
        { "[[[[[1]]]]]", null },          // deeper than four levels
        { "[3000000000, 1]", null },
        { "[{\"a\":1}]", null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Values_convert_by_their_written_form(string json, object? expected)
    {
        var actual = Member(json);
        // Null is handled apart because expected.GetType() below needs an object.
        if (expected == null)
        {
            Assert.Null(actual);
            return;
        }
        Assert.NotNull(actual);
        // The exact type is checked as well as the value, since the typed getters refuse an int
        // where a float is wanted.
        Assert.IsType(expected.GetType(), actual);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[[], [1]]")]
    [InlineData("[null, 1]")]
    [InlineData("[1, 2.5]")]
    [InlineData("[1, \"x\"]")]
    [InlineData("[1, null]")]
    [InlineData("[true, 1]")]
    [InlineData("[[1], 2]")]
    public void Arrays_the_reader_cannot_type_fail_the_table(string json)
    {
        // These throw for the whole table instead of storing null. In [1, 2.5] the first element
        // makes the array int and "2.5" does not read as one. An empty array has no first element
        // to decide the kind, so "[]" and "[[], [1]]" fail, while "[[1],[]]" passes above because
        // [1] has already settled it.
        Assert.ThrowsAny<Exception>(() => ConfigMng.Parse($"[{{\"id\":1,\"v\":{json}}}]", typeof(ConstantConfig)));
    }

    [Theory]
    [InlineData("[{\"id\":1},{\"id\":1}]")]
    [InlineData("[{\"name\":\"a\"},{\"name\":\"b\"}]")] // both id 0
    [InlineData("[{\"id\":\"1\"}]")]
    [InlineData("5")]
    [InlineData("\"rows\"")]
    [InlineData("[1]")]
    [InlineData("[[{\"id\":1}]]")]
    [InlineData("[{\"id\":1},")]
    public void Malformed_tables_fail(string table)
    {
        // Rows are keyed by id, so a repeated id is an error, and rows without an id collide at 0.
        // The remaining cases have an id of the wrong type, a root or row of the wrong shape, or
        // text that is cut off.
        Assert.ThrowsAny<Exception>(() => ConfigMng.Parse(table, typeof(StageConfig)));
    }

    [Fact]
    public void Tables_read_from_arrays_objects_and_text_assets()
    {
        Assert.Empty(ConfigMng.Parse("[]", typeof(StageConfig)));

        // With an object as the root, the names x, y and z play no part: rows are keyed by their
        // own id, in written order. The null under y is skipped and z, having no id, lands at 0,
        // which gives the keys 4 then 0.
        var fromObject = ConfigMng.Parse("{\"x\":{\"id\":4,\"gold\":9},\"y\":null,\"z\":{\"gold\":1}}", typeof(StageConfig));
        Assert.Equal(new[] { 4, 0 }, fromObject.Keys);
        Assert.Equal(9, ((StageConfig)fromObject[4]).Gold);
        Assert.IsType<StageConfig>(fromObject[0]);

        var fromAsset = ConfigMng.Parse(new TextAsset("[null,{\"id\":2,\"value\":\"3|4\"}]"), typeof(ConstantConfig));
        Assert.Equal("3|4", ((ConstantConfig)fromAsset[2]).Value);

        var e = Assert.ThrowsAny<Exception>(() => ConfigMng.Parse(null, typeof(StageConfig)));
        Assert.Equal("加载[StageConfig]出错,传入的参数为Null!", e.Message);
        // A source that is neither text nor a text asset fails on the cast, separately from the
        // null case and its own message.
        Assert.Throws<InvalidCastException>(() => ConfigMng.Parse(12, typeof(StageConfig)));
    }

    [Fact]
    public void Fields_read_only_as_exactly_their_type()
    {
        // Parsing accepts this table although some values do not suit their fields; the mismatch
        // surfaces only when a property is read.
        var rows = ConfigMng.Parse("""
            [{"id":1,"speed":2,"attCd":2.0,"attack":3,"life":null,"name":null},
             {"id":2,"speed":2.5}]
            """, typeof(SoldiersConfig));
        var a = (SoldiersConfig)rows[1];
        // The 2 was stored as an int and Speed wants a float, so no conversion is tried. AttCd
        // reads well because it was written 2.0.
        var speed = Assert.Throws<InvalidCastException>(() => a.Speed);
        Assert.Equal("speed字段错误", speed.Message);
        Assert.Equal(2f, a.AttCd);
        Assert.Equal(3, a.Attack);
        // A present null cannot be read as an int and throws, whereas the absent field in the
        // second row reads as 0.
        Assert.Equal("life字段错误", Assert.Throws<InvalidCastException>(() => a.Life).Message);
        Assert.Null(a.Name);                           // nothing reads as no text
        Assert.Equal(0f, a.PerceptiongRange);          // absent
        Assert.Null(a.Icon);
        Assert.Equal("attack字段错误", Assert.Throws<InvalidCastException>(() => a.Get<float>("attack")).Message);
        Assert.Equal(2.5f, ((SoldiersConfig)rows[2]).Speed);
        Assert.Equal(0, ((SoldiersConfig)rows[2]).Life);
    }

    [Fact]
    public void A_record_iterates_its_values_and_refuses_before_it_has_them()
    {
        var row = new StageConfig();
        // ToList forces the enumeration, which needs the values from InitData. Has and Id below
        // tolerate their absence and answer false and 0.
        var e = Assert.Throws<InvalidOperationException>(() => row.ToList());
        Assert.Equal("DataBase尚未初始化", e.Message);
        Assert.False(row.Has("id"));
        Assert.Equal(0, row.Id);

        row.InitData(new Dictionary<string, object?> { ["id"] = 3, ["soldiersValue"] = new[] { 1, 2, 3 } });
        Assert.Equal(new[] { "id", "soldiersValue" }, row.Select(p => p.Key));
        var values = row.SoldiersValue;
        // The new array has equal contents but is a different object, so this shows that Set does
        // not skip the write on equal contents.
        row.Set("soldiersValue", new[] { 1, 2, 3 });      // another object: replaced
        Assert.NotSame(values, row.SoldiersValue);
        row.Set("id", 3);
        Assert.Equal(3, row.Id);
    }

    [Fact]
    public void The_registry_answers_by_kind_and_id()
    {
        using var g = new GameTestRuntime();
        Assert.Null(ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 1));
        Assert.Null(ConfigMng.GetAllConfigsWithType<StageConfig>(ConfigTypeEnum.Stage));

        var stage = (StageConfig)ConfigMng.Parse("[{\"id\":1,\"gold\":5}]", typeof(StageConfig))[1];
        ConfigMng.Register(ConfigTypeEnum.Stage, 1, stage);
        // Register takes a row of another type under this kind; the mismatch comes to light only
        // in the typed lookups below.
        ConfigMng.Register(ConfigTypeEnum.Stage, 2, new ConstantConfig());
        Assert.Throws<ArgumentException>(() => ConfigMng.Register(ConfigTypeEnum.Stage, 1, stage));

        Assert.Same(stage, ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 1));
        Assert.Same(stage, ConfigMng.GetConfig((int)ConfigTypeEnum.Stage, 1));
        // An unknown id and a kind with nothing registered both answer null, while a row of the
        // wrong type throws.
        Assert.Null(ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 99));
        Assert.Null(ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 1));
        Assert.Throws<InvalidCastException>(() => ConfigMng.GetConfig<StageConfig>(ConfigTypeEnum.Stage, 2));
        // Two rows: the foreign one counts here, and the refused duplicate added nothing.
        Assert.Equal(2, ConfigMng.GetAllConfigs(ConfigTypeEnum.Stage)!.Count);

        // The typed copy stops at row 2, logs one error and returns what it has so far, rather
        // than throwing as GetConfig does.
        var typed = ConfigMng.GetAllConfigsWithType<StageConfig>(ConfigTypeEnum.Stage)!;
        Assert.Equal(new[] { 1 }, typed.Keys);       // the copy made before the foreign row
        Assert.Single(Log.CapturedErrors);
    }
}
