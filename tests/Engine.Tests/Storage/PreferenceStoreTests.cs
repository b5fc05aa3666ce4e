/*
 * Covers how preferences are kept on disk: typed values, saving through a temporary file, recovery
 * from damaged content, and the static Prefs facade over a store. Most tests write or prepare the
 * file, open a second PreferenceStore on the same folder as a restarted game would, and look at
 * what it reads. Failures are expected to show in the captured log and in the store's properties,
 * not as exceptions.
 */
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Storage;

[Collection("engine")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TestRuntime _t = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own folder
    /// name and finds no file from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-prefs-tests", Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, PreferenceStore.FileName);

    public void Dispose()
    {
        Prefs.Reset();
        _t.Dispose();
        // A test that never created the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so it is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_reopen_and_keep_their_kind()
    {
        var s = PreferenceStore.Open(_dir);
        s.SetInt("KV_Gold", 120);
        s.SetString("save", "{\"gold\":3, \"名字\":\"勇士\"}");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");

        // Save was never called, so the setters and DeleteKey must have written their changes by
        // themselves.
        var again = PreferenceStore.Open(_dir);
        Assert.Equal(120, again.GetInt("KV_Gold"));
        Assert.Equal("{\"gold\":3, \"名字\":\"勇士\"}", again.GetString("save"));
        Assert.False(again.HasKey("gone"));
        // A key holds one kind: asking for the other gives the default.
        Assert.Equal("dflt", again.GetString("KV_Gold", "dflt"));
        Assert.Equal(-7, again.GetInt("save", -7));
        Assert.Equal(5, again.GetInt("missing", 5));
        Assert.False(again.HasUnsavedChanges);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Setting_a_key_to_the_other_kind_replaces_it()
    {
        var s = PreferenceStore.Open(_dir);
        s.SetInt("k", 1);
        s.SetString("k", "one");
        var again = PreferenceStore.Open(_dir);
        Assert.Equal("one", again.GetString("k"));
        // The integer 1 must not survive beside the string; with no default given, a missing
        // integer reads as 0.
        Assert.Equal(0, again.GetInt("k"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var s = PreferenceStore.Open(_dir);
        s.SetString("save", "old");
        s.SetInt("n", 1);
        var before = File.ReadAllBytes(FilePath);

        // The hook fails the save just before the new file takes the old one's place. The setter
        // does not pass the exception on: the failure shows in HasUnsavedChanges and the log.
        s.BeforeReplace = _ => throw new IOException("power cut");
        s.SetString("save", "new");

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal("new", s.GetString("save")); // the running game keeps its value
        Assert.Contains(Log.CapturedErrors, e => e.Contains("preferences not saved"));

        var afterCrash = PreferenceStore.Open(_dir);
        Assert.Equal("old", afterCrash.GetString("save"));
        Assert.Equal(1, afterCrash.GetInt("n"));
        // The old file is still valid, so opening after the crash must not treat it as damaged.
        Assert.Null(afterCrash.SetAsidePath);

        // The next flush of the live store retries and succeeds.
        s.BeforeReplace = null;
        Assert.True(s.Save());
        Assert.Equal("new", PreferenceStore.Open(_dir).GetString("save"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"a\":1},")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":[1,2]}")]
    [InlineData("{\"strings\":\"save\"}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_kept_aside_reported_and_the_store_starts_empty(string content)
    {
        // The cases are a file cut short, a root that is not an object, sections of the wrong type
        // and plain garbage. In each the structure itself is unusable, so the whole file is given
        // up, unlike a single bad value.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);

        var s = PreferenceStore.Open(_dir);

        Assert.Empty(s.Keys);
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        // The damaged file was moved and not copied, which leaves the normal path free for the
        // next save.
        Assert.False(File.Exists(FilePath));
        Assert.Contains(Log.CapturedErrors, e => e.Contains("could not be read") && e.Contains(s.SetAsidePath!));

        // Writing afterwards never touches the kept file.
        s.SetInt("fresh", 1);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("fresh"));
    }

    [Theory]
    [InlineData("ints", "\"not a number\"")]
    [InlineData("ints", "1e20")]
    [InlineData("ints", "2147483648")]
    [InlineData("ints", "1.5")]
    [InlineData("strings", "5")]
    [InlineData("strings", "null")]
    public void A_bad_value_loses_only_its_own_key(string section, string bad)
    {
        Directory.CreateDirectory(_dir);
        // The section not under test gets a valid entry, to show that damage does not spread. With
        // "ints" and 1.5 the file holds bad: 1.5 and good: 7 under ints, and other: "also" under
        // strings. Among the integer cases 2147483648 is one more than int.MaxValue.
        var other = section == "ints" ? "strings" : "ints";
        var good = section == "ints" ? "7" : "\"kept\"";
        var otherValue = other == "ints" ? "3" : "\"also\"";
        File.WriteAllText(FilePath, "{\"version\":1,\"" + section + "\":{\"bad\":" + bad + ",\"good\":" + good + "},\"" + other + "\":{\"other\":" + otherValue + "}}");

        var s = PreferenceStore.Open(_dir);

        Assert.Null(s.SetAsidePath);
        Assert.False(s.HasKey("bad"));
        Assert.True(s.HasKey("good") && s.HasKey("other"));
        Assert.Contains(Log.CapturedErrors, e => e.Contains("\"bad\"") && e.Contains("dropped"));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        Directory.CreateDirectory(_dir);
        // Written as raw bytes because File.WriteAllText puts no mark in front by default; EF BB
        // BF is the UTF-8 byte order mark.
        File.WriteAllBytes(FilePath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"n\":4},\"strings\":{\"save\":\"勇士\"}}")).ToArray());

        var s = PreferenceStore.Open(_dir);

        Assert.Null(s.SetAsidePath);
        Assert.Equal(4, s.GetInt("n"));
        Assert.Equal("勇士", s.GetString("save"));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_save_is_removed_at_open()
    {
        Directory.CreateDirectory(_dir);
        // The main file has neither a version nor a strings section and must still load.
        File.WriteAllText(FilePath, "{\"ints\":{\"n\":1}}");
        File.WriteAllText(FilePath + ".tmp", "{\"ints\":{\"n\":");

        var s = PreferenceStore.Open(_dir);

        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(1, s.GetInt("n"));
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "first{");
        var a = PreferenceStore.Open(_dir).SetAsidePath;
        // The first open moved its file away, so a second damaged one can be put at the same path.
        // Set aside right after the first, it needs a name of its own or it would overwrite it.
        File.WriteAllText(FilePath, "second{");
        var b = PreferenceStore.Open(_dir).SetAsidePath;
        Assert.NotEqual(a, b);
        Assert.Equal("first{", File.ReadAllText(a!));
        Assert.Equal("second{", File.ReadAllText(b!));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored()
    {
        var s = PreferenceStore.Open(_dir);
        s.SetInt("n", 2);
        File.WriteAllText(FilePath + ".tmp", "{\"ints\":{\"n\":");
        var again = PreferenceStore.Open(_dir);
        Assert.Equal(2, again.GetInt("n"));
        // Saving must still work after the leftover, as the temporary path is used again.
        again.SetInt("n", 3);
        Assert.Equal(3, PreferenceStore.Open(_dir).GetInt("n"));
    }

    [Fact]
    public void The_facade_follows_the_data_folder_and_reload_reads_the_disk()
    {
        // DataFolder.Path is static and shared with the other tests, so it is restored in the
        // finally block even when an assertion fails.
        var old = DataFolder.Path;
        try
        {
            DataFolder.Path = _dir;
            // Drops the store Prefs may already hold, so that its next use opens one in the folder
            // just set.
            Prefs.Reset();
            Prefs.SetInt("KV_ios", 1);
            Assert.True(File.Exists(FilePath));

            // Another writer changes the file; only a reload sees it, as a new process would.
            var other = PreferenceStore.Open(_dir);
            other.SetInt("KV_ios", 0);
            // Prefs answers from memory, so the 0 now on disk is not seen yet.
            Assert.Equal(1, Prefs.GetInt("KV_ios"));
            Prefs.Reload();
            Assert.Equal(0, Prefs.GetInt("KV_ios"));

            var elsewhere = Path.Combine(_dir, "elsewhere");
            // Switching folders must leave the old values behind, and the first write has to
            // create the new folder, which does not exist yet.
            Prefs.UseFolder(elsewhere);
            Assert.False(Prefs.HasKey("KV_ios"));
            Prefs.SetString("x", "y");
            Assert.True(File.Exists(Path.Combine(elsewhere, PreferenceStore.FileName)));
        }
        finally
        {
            DataFolder.Path = old;
        }
    }
}
