using CsCheck;
using Engine.Storage;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Whatever text sits under the save key, loading never fails: a readable record is taken, an
/// unreadable text is kept under a key of its own, and the saves that follow leave that copy alone.
/// </summary>
[Collection("game")]
public sealed class SaveLoaderFuzzTests
{
    private static readonly string[] Members = { "gold", "level", "currentStageId", "CavalryLv", "ArcherLv", "SwordsmanLv", "myName", "CdLv" };

    private static readonly Gen<GameData> Record =
        Gen.Select(Gen.Int.Array[7], Gen.String[0, 12], (n, name) => new GameData
        {
            gold = n[0], level = n[1], currentStageId = n[2], CavalryLv = n[3], ArcherLv = n[4], SwordsmanLv = n[5], CdLv = n[6],
            myName = JsonishGen.AsStored(name),
        });

    /// <summary>Record-like objects: the record's members with values of any kind, in any order, some left out.</summary>
    private static readonly Gen<string> RecordLike =
        Gen.Select(Gen.OneOf(Members).Select(m => "\"" + m + "\""), JsonishGen.Value(2)).Array[0, 10]
            .Select(ms => "{" + string.Join(",", ms.Select(m => m.Item1 + ":" + m.Item2)) + "}");

    private static readonly Gen<string> SaveText = Gen.Frequency(
        (3, RecordLike),
        (3, JsonishGen.Mutated(Record.Select(r => r.ToJson()))),
        (2, JsonishGen.Value(3)),
        (2, Gen.String[0, 40]),
        (1, Gen.Char['\0', '\uffff'].Array[0, 24].Select(c => new string(c))));

    private static string Key => User.Instance._key;

    private static List<string> Backups() =>
        Prefs.Store.Keys.Where(k => k.StartsWith(Key + User.UnreadableSuffix, StringComparison.Ordinal)).ToList();

    private static (int, int, int, int, int, int, string, int) Fields(GameData d) =>
        (d.gold, d.level, d.currentStageId, d.CavalryLv, d.ArcherLv, d.SwordsmanLv, d.myName, d.CdLv);

    [Fact]
    public void Any_stored_text_loads_and_an_unreadable_one_outlives_the_next_saves()
    {
        using var g = new GameTestRuntime();
        var user = User.Instance;
        int n = 0;

        Gen.Select(SaveText, Gen.Int).Sample((raw, gold) =>
        {
            // Only what a UTF-8 file can hand back ever reaches the loader from disk.
            var text = JsonishGen.AsStored(raw);
            var dir = Path.Combine(g.DataDir, "p" + n++);
            Prefs.UseFolder(dir);
            Prefs.SetString(Key, text);

            user.load();
            user.load(); // start-up loads twice

            var backups = Backups();
            Assert.True(backups.Count <= 1, "one unreadable text, one copy");
            if (backups.Count == 1)
            {
                Assert.Equal(text, Prefs.GetString(backups[0]));
                Assert.Equal(Fields(new GameData()), Fields(user.Data));
            }
            else
            {
                // Taken as readable: it must be the record that text describes.
                Assert.Equal(Fields(GameData.FromJson(text)), Fields(user.Data));
            }

            user.Data.gold = gold;
            user.save();
            user.Data.gold = gold ^ 1;
            user.save();

            var fresh = PreferenceStore.Open(dir);
            Assert.Null(fresh.SetAsidePath);
            Assert.Equal(gold ^ 1, GameData.FromJson(fresh.GetString(Key)).gold);
            if (backups.Count == 1) Assert.Equal(text, fresh.GetString(backups[0]));
        }, iter: 1000, threads: 1, print: t => t.Item1);

        Prefs.Reset();
    }

    [Fact]
    public void A_record_saved_with_any_values_comes_back_whole()
    {
        using var g = new GameTestRuntime();
        var user = User.Instance;
        int n = 0;

        Record.Sample(r =>
        {
            Prefs.UseFolder(Path.Combine(g.DataDir, "r" + n++));
            Prefs.SetString(Key, r.ToJson());
            Prefs.Reload();
            user.load();
            Assert.Equal(Fields(r), Fields(user.Data));
            Assert.Empty(Backups());
        }, iter: 500, threads: 1);

        Prefs.Reset();
    }

    [Theory]
    [InlineData("{\"gold\":5,\"myName\":\"\\ud800\"}", false)]
    [InlineData("{\"gold\":5,\"\\udc00\":1}", false)]
    [InlineData("{\"gold\":5,\"myName\":\"@\"}", true)]
    public void A_save_holding_half_a_character_is_kept_and_start_up_goes_on(string text, bool rawHalf)
    {
        // A raw half character cannot sit in an attribute; "@" stands for it.
        if (rawHalf) text = text.Replace("@", "\ud800");
        using var g = new GameTestRuntime();
        Prefs.SetString(PreferenceKeys.SaveData, text);

        g.Boot();
        g.RunFor(2);

        Assert.Contains("开始进入游戏", g.Lines);
        Assert.Single(g.Errors, e => e.Contains("存档无法读取"));
        Assert.Equal(text, Prefs.GetString(PreferenceKeys.SaveData + User.UnreadableSuffix + "1"));
        Assert.Equal(0, User.Instance.Data.gold);
    }
}
