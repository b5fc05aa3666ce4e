using System.Reflection;
using System.Text.Json;
using CsCheck;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Whatever a table file holds, the reader either gives rows or fails with one of the load errors
/// of the format (bad JSON, a shape it cannot read, an element its parser rejects, a wrong id);
/// and a row it gives can be read field by field, a wrong field failing with its key.
/// </summary>
public sealed class TableParserFuzzTests
{
    private static readonly (string Name, Type RowClass, string Text)[] RealTables =
        new[] { ("Constant", typeof(ConstantConfig)), ("Soldiers", typeof(SoldiersConfig)), ("Stage", typeof(StageConfig)) }
            .Select(t => (t.Item1, t.Item2, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "ConfigJson", t.Item1 + ".json"))))
            .ToArray();

    private static readonly Gen<Type> RowClass = Gen.OneOf(typeof(ConstantConfig), typeof(SoldiersConfig), typeof(StageConfig));

    /// <summary>Parses and reads every field; throws only what the test does not accept.</summary>
    private static void ParseAndRead(string text, Type rowClass)
    {
        Dictionary<int, ConfigDataBase> rows;
        try
        {
            rows = ConfigMng.Parse(text, rowClass);
        }
        catch (Exception e) when (IsLoadError(e))
        {
            return;
        }

        foreach (var (id, row) in rows)
        {
            Assert.IsType(rowClass, row);
            Assert.Equal(id, row.Id);
            foreach (var p in rowClass.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                try
                {
                    p.GetValue(row);
                }
                catch (TargetInvocationException e) when (e.InnerException is InvalidCastException c && c.Message.EndsWith("字段错误"))
                {
                }
            }
        }
    }

    private static bool IsLoadError(Exception e) => e switch
    {
        ConfigLoadException or JsonException or InvalidDataException or FormatException or OverflowException => true,
        // A row id that is not a whole number is read at load.
        InvalidCastException c => c.Message == "id字段错误",
        _ => false,
    };

    private static string Show(string text) => text.Length <= 400 ? text : text[..400] + $"… ({text.Length} chars)";

    [Fact]
    public void Random_documents_give_rows_or_a_load_error()
    {
        Gen.Select(JsonishGen.Table, RowClass)
            .Sample((text, rowClass) => ParseAndRead(text, rowClass), iter: 5000, print: t => Show(t.Item1));
    }

    [Fact]
    public void Damaged_real_tables_give_rows_or_a_load_error()
    {
        Gen.Int[0, RealTables.Length - 1]
            .SelectMany(i => JsonishGen.Mutated(Gen.Const(RealTables[i].Text)).Select(text => (RealTables[i].RowClass, text)))
            .Sample(t => ParseAndRead(t.text, t.RowClass), iter: 5000, print: t => Show(t.text));
    }

    [Fact]
    public void Arbitrary_text_gives_a_load_error_or_rows()
    {
        Gen.Select(Gen.Char['\0', '\uffff'].Array[0, 64].Select(c => new string(c)), RowClass)
            .Sample((text, rowClass) => ParseAndRead(text, rowClass), iter: 5000, print: t => Show(t.Item1));
    }

    [Theory]
    [InlineData("[{\"id\":1,\"name\":\"\\ud800\"}]", false)]
    [InlineData("[{\"id\":1,\"\\udc00\":1}]", false)]
    [InlineData("[{\"id\":1,\"soldiersValue\":[\"\\ud800\"]}]", false)]
    [InlineData("[{\"id\":1,\"name\":\"@\"}]", true)]
    public void A_table_holding_half_a_character_fails_as_damaged_data(string text, bool rawHalf)
    {
        // A raw half character cannot sit in an attribute; "@" stands for it.
        if (rawHalf) text = text.Replace("@", "\ud800");
        Assert.Throws<InvalidDataException>(() => ConfigMng.Parse(text, typeof(StageConfig)));
    }
}
