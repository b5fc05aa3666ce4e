using Engine.Storage;

namespace Engine.Tests.Faults;

/// <summary>
/// A process killed in the middle of a write leaves on disk whatever the write had reached. Each
/// test rebuilds one such state by hand and opens the folder with a fresh store, as the next
/// process would: it must hold exactly the old values or exactly the new ones, and keep every file.
/// </summary>
[Collection("engine")]
public sealed class InterruptedWriteTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

    public enum KillPoint
    {
        TempPartlyWritten,
        TempFullyWritten,
        TempFlushed,
        BeforeRename,
        AfterRename,
    }

    private static readonly Dictionary<string, object> OldValues = new()
    {
        ["DiceSiege_SAVE_DATA"] = """{"gold":120,"level":4,"currentStageId":4,"CavalryLv":0,"ArcherLv":1,"SwordsmanLv":2,"myName":"勇士","CdLv":1}""",
        ["KV_Gold"] = 0,
        ["KV_ios"] = 1,
    };

    private static readonly Dictionary<string, object> NewValues = new()
    {
        ["DiceSiege_SAVE_DATA"] = """{"gold":95,"level":5,"currentStageId":5,"CavalryLv":0,"ArcherLv":1,"SwordsmanLv":3,"myName":"勇士","CdLv":1}""",
        ["KV_Gold"] = 0,
        ["KV_ios"] = 1,
    };

    public void Dispose()
    {
        _t.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private string NewFolder(string name)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void Put(PreferenceStore s, Dictionary<string, object> values)
    {
        foreach (var (k, v) in values)
        {
            if (v is int i) s.SetInt(k, i);
            else s.SetString(k, (string)v);
        }
    }

    private static Dictionary<string, object> Contents(PreferenceStore s)
    {
        // A key holds one kind; asking for a string with a default no text can equal tells which.
        const string notAText = "\u0001";
        return s.Keys.ToDictionary(k => k, k => s.GetString(k, notAText) is var str && str != notAText ? (object)str : s.GetInt(k));
    }

    /// <summary>Runs the store's own write of the new record up to the rename and returns the bytes
    /// it had put into the temporary file; the old file is left as the write found it.</summary>
    private static byte[] BytesOfInterruptedWrite(string dir, bool withOldRecord)
    {
        var s = PreferenceStore.Open(dir);
        if (withOldRecord) Put(s, OldValues);
        byte[]? written = null;
        s.BeforeReplace = tmp =>
        {
            written = File.ReadAllBytes(tmp);
            throw new IOException("killed");
        };
        // The new record arrives in one change so a single write carries all of it.
        s.SetString("DiceSiege_SAVE_DATA", (string)NewValues["DiceSiege_SAVE_DATA"]);
        Assert.NotNull(written);
        return written!;
    }

    private static void AssertOpensWith(string dir, Dictionary<string, object> expected, string state)
    {
        var fresh = PreferenceStore.Open(dir);
        Assert.True(fresh.SetAsidePath == null, $"{state}: the file was taken as unreadable");
        var got = Contents(fresh);
        Assert.True(expected.Count == got.Count && expected.All(p => got.TryGetValue(p.Key, out var v) && v.Equals(p.Value)),
            $"{state}: read {string.Join(", ", got.Select(p => $"{p.Key}={p.Value}"))}");
    }

    [Theory]
    [InlineData(KillPoint.TempPartlyWritten, true)]
    [InlineData(KillPoint.TempFullyWritten, true)]
    [InlineData(KillPoint.TempFlushed, true)]
    [InlineData(KillPoint.BeforeRename, true)]
    [InlineData(KillPoint.AfterRename, true)]
    [InlineData(KillPoint.TempPartlyWritten, false)]
    [InlineData(KillPoint.BeforeRename, false)]
    [InlineData(KillPoint.AfterRename, false)]
    public void A_save_killed_at_any_step_leaves_the_old_record_or_the_new_one(KillPoint point, bool withOldRecord)
    {
        var dir = NewFolder("probe");
        var newBytes = BytesOfInterruptedWrite(dir, withOldRecord);
        var filePath = Path.Combine(dir, PreferenceStore.FileName);
        byte[]? oldBytes = withOldRecord ? File.ReadAllBytes(filePath) : null;
        var before = withOldRecord ? OldValues : new Dictionary<string, object>();
        var after = withOldRecord ? NewValues : new Dictionary<string, object> { ["DiceSiege_SAVE_DATA"] = NewValues["DiceSiege_SAVE_DATA"] };

        // Every on-disk state the kill point can leave: a killed process loses nothing the OS
        // already holds, so "written fully", "flushed" and "before the rename" share the full file.
        var states = point switch
        {
            KillPoint.TempPartlyWritten => Enumerable.Range(0, newBytes.Length).Select(n => newBytes[..n]).ToList(),
            KillPoint.TempFullyWritten or KillPoint.TempFlushed or KillPoint.BeforeRename => new List<byte[]> { newBytes },
            _ => new List<byte[]>(),
        };

        int n = 0;
        foreach (var tmpBytes in states)
        {
            var d = NewFolder($"{point}-{n++}");
            if (oldBytes != null) File.WriteAllBytes(Path.Combine(d, PreferenceStore.FileName), oldBytes);
            File.WriteAllBytes(Path.Combine(d, PreferenceStore.FileName + ".tmp"), tmpBytes);
            AssertOpensWith(d, before, $"{point} after {tmpBytes.Length} of {newBytes.Length} bytes");
            if (oldBytes != null) Assert.Equal(oldBytes, File.ReadAllBytes(Path.Combine(d, PreferenceStore.FileName)));

            // The next process saves over the leftover temporary file and keeps what it read.
            var next = PreferenceStore.Open(d);
            next.SetInt("KV_Gold", 7);
            var expected = new Dictionary<string, object>(before) { ["KV_Gold"] = 7 };
            AssertOpensWith(d, expected, $"{point}: the save after the restart");
        }

        if (point == KillPoint.AfterRename)
        {
            var d = NewFolder("renamed");
            File.WriteAllBytes(Path.Combine(d, PreferenceStore.FileName), newBytes);
            AssertOpensWith(d, after, "after the rename");
        }

        Assert.DoesNotContain(Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories), f => f.Contains(".unreadable-"));
    }

    // The file writer replaces an unpaired surrogate, so such a text can never make the file unreadable.
    [Fact]
    public void A_text_that_is_not_whole_unicode_is_stored_so_that_the_next_start_can_read_the_file()
    {
        var d = NewFolder("surrogate");
        var s = PreferenceStore.Open(d);
        s.SetString("DiceSiege_SAVE_DATA", "{\"gold\":9}");
        s.SetString("name", "勇\ud800士\udc00");

        var fresh = PreferenceStore.Open(d);

        Assert.Null(fresh.SetAsidePath);
        Assert.Equal("{\"gold\":9}", fresh.GetString("DiceSiege_SAVE_DATA"));
        Assert.Equal("勇\ufffd士\ufffd", fresh.GetString("name"));
    }
}
