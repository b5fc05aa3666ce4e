using System.Text;
using CsCheck;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Generators of text that is JSON, nearly JSON, or damaged JSON: random documents built from the
/// value kinds the readers tell apart, and real files with a few edits applied.
/// </summary>
public static class JsonishGen
{
    /// <summary>Pieces that break or bend a document where they land.</summary>
    public static readonly string[] Splinters =
    {
        "{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "false", "0", "-0", "2", "2.0", "-1",
        "2147483647", "2147483648", "-2147483649", "99999999999999999999", "1e400", "1.5", "NaN", "\"1\"",
        "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"True\"", "[]", "[[", "[null]", "[[1],[[2]]]", "[1,2.5]",
        "[[[[[1]]]]]", "{\"id\":1}", "\"id\"", "//c\n", "/*", "*/", "\u0000", "\ufeff", "勇", " ", "\n", "'",
    };

    /// <summary>The keys the table rows and the player record read, so edits hit real fields.</summary>
    public static readonly string[] Keys =
    {
        "id", "name", "value", "prefab", "attackDis", "attack", "attCd", "speed", "life", "perceptiongRange",
        "icon", "exp", "gold", "failGlod", "doubleOffices", "bigOffices", "kingoOffices", "iceOffices",
        "flameOffices", "windOffices", "Max", "maxSecond", "levelNumber", "soldiersValue",
        "level", "currentStageId", "CavalryLv", "ArcherLv", "SwordsmanLv", "myName", "CdLv", "",
    };

    private static readonly Gen<string> Number = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Int[-3, 3].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.OneOf("2.0", "1e5", "-0.0", "1E+2", "2147483648", "-2147483648", "1e400", "0.1e-400"));

    private static readonly Gen<string> StringLiteral = Gen.OneOf(
        Gen.String[0, 8].Select(Quote),
        Gen.OneOf("\"\"", "\"True\"", "\"false\"", "\"12\"", "\"1.5\"", "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"\\u00e9\"", "\"\\\"\""));

    private static readonly Gen<string> Scalar = Gen.Frequency(
        (4, Number), (3, StringLiteral), (2, Gen.OneOf("true", "false")), (1, Gen.Const("null")));

    private static readonly Gen<string> Key = Gen.Frequency(
        (4, Gen.OneOf(Keys).Select(k => "\"" + k + "\"")), (1, StringLiteral));

    /// <summary>A JSON value nested up to <paramref name="depth"/> levels (arrays and objects).</summary>
    public static Gen<string> Value(int depth)
    {
        if (depth <= 0) return Scalar;
        var inner = Value(depth - 1);
        var array = inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]");
        var obj = Gen.Select(Key, inner).Array[0, 5].Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}");
        return Gen.Frequency((3, Scalar), (3, array), (2, obj));
    }

    /// <summary>A table-like document: an array or an object of rows of random members, sometimes
    /// with a top level or rows of another kind.</summary>
    public static readonly Gen<string> Table =
        Gen.Frequency(
            (6, Gen.Select(Gen.Select(Key, Value(4)).Array[0, 8], Gen.Int[0, 3]).Array[0, 6].Select(rows =>
                "[" + string.Join(",", rows.Select(r => "{" + (r.Item2 > 0 ? $"\"id\":{r.Item2}," : "") + string.Join(",", r.Item1.Select(m => m.Item1 + ":" + m.Item2)) + "}")) + "]")),
            (2, Value(4).Array[0, 4].Select(rows => "{" + string.Join(",", rows.Select((r, i) => $"\"r{i}\":{r}")) + "}")),
            (1, Value(4)));

    /// <summary><paramref name="source"/> with one to four edits: a range removed, a splinter or a
    /// duplicated slice put in, a byte-sized character changed, or the text cut short.</summary>
    public static Gen<string> Mutated(Gen<string> source) =>
        Gen.Select(source, Gen.Select(Gen.Int[0, 4], Gen.Int.NonNegative, Gen.Int[1, 24], Gen.Int[0, Splinters.Length - 1]).Array[1, 4])
            .Select((text, edits) =>
            {
                var sb = new StringBuilder(text);
                foreach (var (kind, at, len, splinter) in edits)
                {
                    int pos = sb.Length == 0 ? 0 : at % (sb.Length + 1);
                    int n = System.Math.Min(len, sb.Length - pos);
                    switch (kind)
                    {
                        case 0: sb.Remove(pos, n); break;
                        case 1: sb.Insert(pos, Splinters[splinter]); break;
                        case 2: sb.Insert(pos, sb.ToString(pos, n)); break;
                        case 3: if (pos < sb.Length) sb[pos] = (char)(' ' + (at + len) % 95); break;
                        default: sb.Length = pos; break;
                    }
                }
                return sb.ToString();
            });

    /// <summary>A text as it comes back from a UTF-8 file: an unpaired surrogate cannot survive that.</summary>
    public static string AsStored(string text) =>
        text.AsSpan().IndexOfAnyInRange('\ud800', '\udfff') < 0 ? text : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
