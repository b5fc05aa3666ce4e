/*
 * Builds a preference file by hand, writes its bytes into the runtime's data folder and only then
 * boots the game, so the start-up reads them. The cases vary the leading bytes, one entry of the
 * integer section, or both.
 */
using System.Text;
using Engine.Storage;

namespace DiceSiege.Tests.Faults;

/// <summary>Preference files that are whole but written a little differently, through the real
/// start-up: the player's record always survives them.</summary>
[Collection("game")]
public sealed class PreferenceFileFaultTests
{
    private const string Record = """{"gold":321,"level":7,"currentStageId":7,"CavalryLv":0,"ArcherLv":0,"SwordsmanLv":3,"myName":"勇士","CdLv":2}""";

    [Theory]
    [InlineData(true, "", null)]
    [InlineData(false, "\"KV_Gold\":1e20", "KV_Gold")]
    [InlineData(true, "\"KV_Gold\":99999999999", "KV_Gold")]
    [InlineData(false, "\"KV_ios\":\"yes\"", "KV_ios")]
    [InlineData(false, "\"KV_ios\":1.5", "KV_ios")]
    public void The_record_outlives_a_byte_order_mark_and_a_bad_side_value(bool bom, string ints, string? dropped)
    {
        using var g = new GameTestRuntime();
        // The record is itself JSON stored as a string, so it is serialized again to escape its
        // quotes; pasted in raw, they would end the outer string early.
        var json = "{\"version\":1,\"ints\":{" + ints + "},\"strings\":{\"" + PreferenceKeys.SaveData + "\":" +
                   System.Text.Json.JsonSerializer.Serialize(Record) + "}}";
        var bytes = Encoding.UTF8.GetBytes(json);
        if (bom) bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(bytes).ToArray();
        File.WriteAllBytes(Path.Combine(g.DataDir, PreferenceStore.FileName), bytes);

        g.Boot();
        g.RunFor(3);

        Assert.Equal(7, User.Instance.Data.level);
        Assert.Equal("勇士", User.Instance.Data.myName);
        Assert.Empty(Directory.EnumerateFiles(g.DataDir, PreferenceStore.FileName + ".unreadable-*"));
        // 1e20 and 99999999999 exceed int's 2147483647, and "yes" and 1.5 are not integers, so one
        // error must name the key.
        if (dropped != null) Assert.Single(g.Errors, e => e.Contains($"\"{dropped}\"") && e.Contains("dropped"));
        else Assert.Empty(g.Errors);
    }
}
