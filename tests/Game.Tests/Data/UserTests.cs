/*
 * Covers the player's save record: its starting values, its stored JSON form, and what happens
 * when the stored text cannot be read. Tests write raw text to Prefs under the save key, or call
 * User.save, and then look at User.Instance.Data. Creating User.Instance already loads the record,
 * so the preference must be set before the first access. Restart imitates a new process, so values
 * seen after it come from storage and not from memory.
 */
using Engine;
using Engine.Platform;
using Engine.Storage;

namespace DiceSiege.Tests.Data;

[Collection("game")]
public sealed class UserTests
{
    /// <summary>
    /// Repeats the key as a literal, so a changed key, which would orphan existing saves, fails the
    /// first test.
    /// </summary>
    private const string Key = "DiceSiege_SAVE_DATA";

    /// <summary>What a new process sees: no singletons, the preference file read again.</summary>
    private static void Restart()
    {
        // The singletons go first: otherwise User.Instance would still hold the old record and the
        // checks after a restart would prove nothing about storage.
        GameState.ResetAll();
        Prefs.Reload();
        Runtime.Create();
    }

    [Fact]
    public void A_first_run_has_a_new_record()
    {
        using var g = new GameTestRuntime();
        Assert.Equal(Key, User.Instance._key);
        var d = User.Instance.Data;
        Assert.Equal((0, 1, 1, 0, 0, 0, "", 0), (d.gold, d.level, d.currentStageId, d.CavalryLv, d.ArcherLv, d.SwordsmanLv, d.myName, d.CdLv));
        // Reading a new record does not write it; the key appears only after a save.
        Assert.False(Prefs.HasKey(Key));
    }

    [Fact]
    public void A_saved_record_comes_back_in_a_new_process()
    {
        using var g = new GameTestRuntime();
        var d = User.Instance.Data;
        (d.gold, d.level, d.currentStageId, d.CavalryLv, d.ArcherLv, d.SwordsmanLv, d.myName, d.CdLv) = (1234, 17, 16, 1, 2, 9, "勇者 \"A\"", 4);
        User.Instance.save();
        // Compares the exact text, which pins the member names, their order and the unescaped
        // Chinese characters. Renaming a member of the record breaks this test, as it would break
        // saves already stored.
        Assert.Equal("""
            {"gold":1234,"level":17,"currentStageId":16,"CavalryLv":1,"ArcherLv":2,"SwordsmanLv":9,"myName":"勇者 \"A\"","CdLv":4}
            """,
            Prefs.GetString(Key));

        Restart();
        var back = User.Instance.Data;
        Assert.NotSame(d, back);
        Assert.Equal((1234, 17, 16, 1, 2, 9, "勇者 \"A\"", 4),
            (back.gold, back.level, back.currentStageId, back.CavalryLv, back.ArcherLv, back.SwordsmanLv, back.myName, back.CdLv));
        User.Instance.load(); // start-up loads a second time: same record
        Assert.Equal(1234, User.Instance.Data.gold);
    }

    [Fact]
    public void A_record_missing_members_keeps_the_new_record_values()
    {
        using var g = new GameTestRuntime();
        Prefs.SetString(Key, """{"gold":5,"unknown":[1],"myName":null}""");
        var d = User.Instance.Data;
        // Only gold is taken from the text. Absent members keep their starting values, the
        // explicit null leaves myName as "", and the unknown member is passed over without an
        // error.
        Assert.Equal((5, 1, 1, ""), (d.gold, d.level, d.currentStageId, d.myName));
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData("{\"gold\":12,")]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"gold\":\"lots\"}")]
    [InlineData("{\"level\":1.5}")]
    public void An_unreadable_save_is_kept_and_a_new_record_is_used(string bad)
    {
        using var g = new GameTestRuntime();
        Prefs.SetString(Key, bad);

        var d = User.Instance.Data;          // creation loads
        // Nothing is taken over from a bad text: the first case holds gold 12 before it breaks
        // off, yet gold is 0. A fraction in an int member, as in level 1.5, makes the whole record
        // unreadable too.
        Assert.Equal((0, 1, 1), (d.gold, d.level, d.currentStageId));
        Assert.Contains(g.Errors, e => e.Contains("存档无法读取") && e.Contains(Key + User.UnreadableSuffix + "1"));
        Assert.Equal(bad, Prefs.GetString(Key + User.UnreadableSuffix + "1"));

        User.Instance.load();                // start-up's second load makes no second copy
        Assert.False(Prefs.HasKey(Key + User.UnreadableSuffix + "2"));

        // Saving overwrites the main key, so from here on the bad text survives only in its
        // numbered copy.
        User.Instance.Data.gold = 50;
        User.Instance.save();
        Restart();
        Assert.Equal(50, User.Instance.Data.gold);
        Assert.Equal(bad, Prefs.GetString(Key + User.UnreadableSuffix + "1"));

        // A later, different bad text gets a key of its own; the first copy stays.
        Prefs.SetString(Key, "{{");
        // Suffix 1 is taken by a different text, so this copy goes under 2.
        User.Instance.load();
        Assert.Equal("{{", Prefs.GetString(Key + User.UnreadableSuffix + "2"));
        Assert.Equal(bad, Prefs.GetString(Key + User.UnreadableSuffix + "1"));
    }

    [Fact]
    public void Start_up_goes_on_past_an_unreadable_save()
    {
        using var g = new GameTestRuntime();
        Prefs.SetString(Key, "{\"gold\":");
        g.Boot();
        g.RunFor(2);
        Assert.Contains("开始进入游戏", g.Lines);
        Assert.Contains("配置文件加载完毕", g.Lines);
        // Start-up loads the save twice, but the same bad text is reported once.
        Assert.Single(g.Errors, e => e.Contains("存档无法读取"));
        Assert.Equal(1, User.Instance.Data.level);
    }

    [Fact]
    public void No_key_or_secret_of_the_settings_reaches_the_log()
    {
        using var g = new GameTestRuntime();
        // A broken save sends the run through the error report as well, so its log lines are
        // searched too.
        Prefs.SetString(Key, "{broken");
        g.Boot();
        g.RunFor(2);
        User.Instance.save();

        var p = Project.Instance;
        var s = p.Setting;
        var k = p.MediatedNetworkKeys;
        // Ad-unit ids are public placement names that the ad log lines carry; keys and secrets never appear.
        var secrets = new[]
        {
            s.PackageName, s.SocialAppId, s.AttributionKey, s.AdNetworkAppId, s.AdNetworkGameId, s.AnalyticsGameKey, s.AnalyticsSecretKey,
            k.NetworkOneSdkKey, k.NetworkTwoAppId, k.NetworkThreeAppId, k.NetworkThreeAppKey,
        }.Concat(s.LiveAppLinks).ToList();
        // Guards the search below: every string contains the empty string, so a blank setting
        // would match each line, and a null would throw.
        Assert.All(secrets, v => Assert.False(string.IsNullOrEmpty(v)));

        // The settings' own ToString texts are searched as well, because putting one of these
        // objects into a log message would print exactly that.
        var printed = g.Lines.Concat(new[] { s.ToString(), k.ToString(), p.ToString()!, new ProjectSaveStruct { Setting = s, MediatedNetworkKeys = k }.ToString()! });
        foreach (var line in printed)
            Assert.DoesNotContain(secrets, v => line.Contains(v));
    }
}
