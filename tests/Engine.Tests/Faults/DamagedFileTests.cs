/*
 * Writes damaged preference files into a temporary folder and opens each with PreferenceStore.
 * SetAsidePath tells the two accepted outcomes apart: when set, the store is empty and the damaged
 * bytes lie at that path; when null, the file was read and left as it was. An exception from Open
 * fails the test.
 */
using Engine.Storage;

namespace Engine.Tests.Faults;

/// <summary>
/// A preference file damaged on disk (cut short, a byte changed, a text escape that names half a
/// character) is either still read whole or kept aside byte for byte; opening it never fails.
/// </summary>
[Collection("engine")]
public sealed class DamagedFileTests : IDisposable
{
    private readonly TestRuntime _t = new();
    /// <summary>
    /// xunit makes a new instance for each test case, so each gets a folder of its own and fixed
    /// names inside it can't clash.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void A_file_cut_short_or_with_a_damaged_byte_is_read_whole_or_kept_aside_byte_for_byte()
    {
        var dir = NewFolder("source");
        var source = PreferenceStore.Open(dir);
        source.SetString("DiceSiege_SAVE_DATA", """{"gold":120,"level":4,"myName":"勇士"}""");
        source.SetInt("KV_Gold", 0);
        source.SetInt("KV_ios", 1);
        // Read with no save call before it, so the setters must already have written the file.
        var good = File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName));

        var damaged = new List<byte[]>();
        // Cuts at each length from 0, an empty file, to one byte short of the whole.
        for (int n = 0; n < good.Length; n++) damaged.Add(good[..n]);
        // The values aim at JSON's structure: a zero byte, a quote, a closing brace, a backslash,
        // and 0xFF, which never occurs in valid UTF-8.
        foreach (var b in new byte[] { 0x00, (byte)'"', (byte)'}', (byte)'\\', 0xFF })
        {
            for (int i = 0; i < good.Length; i++)
            {
                // Writing the same byte again would leave the file undamaged.
                if (good[i] == b) continue;
                var copy = (byte[])good.Clone();
                copy[i] = b;
                damaged.Add(copy);
            }
        }

        int k = 0;
        foreach (var bytes in damaged)
        {
            var d = NewFolder("damaged-" + k++);
            var path = Path.Combine(d, PreferenceStore.FileName);
            File.WriteAllBytes(path, bytes);

            var s = PreferenceStore.Open(d);

            if (s.SetAsidePath != null)
            {
                Assert.Empty(s.Keys);
                Assert.Equal(bytes, File.ReadAllBytes(s.SetAsidePath));
                // What the player had is never overwritten by the fresh start.
                s.SetString("DiceSiege_SAVE_DATA", "{}");
                Assert.Equal(bytes, File.ReadAllBytes(s.SetAsidePath));
            }
            else
            {
                // Still readable: the damage hit a value, never the structure.
                Assert.Equal(bytes, File.ReadAllBytes(path));
                // Three keys were written, and a changed byte may alter one but must not add
                // another.
                Assert.True(s.Keys.Count <= 3);
            }
        }
    }

    /// <summary>
    /// Each text is well-formed JSON, but its escape names half of a surrogate pair: in a value, in
    /// a string's key and in a number's key.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"ints":{},"strings":{"DiceSiege_SAVE_DATA":"{}","name":"\ud800"}}""")]
    [InlineData("""{"version":1,"ints":{},"strings":{"\udc00":"x"}}""")]
    [InlineData("""{"version":1,"ints":{"\ud83d":1},"strings":{}}""")]
    public void A_file_with_a_broken_text_escape_is_kept_aside_instead_of_ending_the_start(string content)
    {
        var d = NewFolder("escape");
        File.WriteAllText(Path.Combine(d, PreferenceStore.FileName), content);

        var s = PreferenceStore.Open(d);

        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(s.SetAsidePath!));
        Assert.Empty(s.Keys);
    }

}
