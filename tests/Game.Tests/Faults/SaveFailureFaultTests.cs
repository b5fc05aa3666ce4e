using Engine.Storage;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Saves that fail while the game runs, through the real start-up: the game plays on, the store
/// says why (the window shows it), every change tries again, and the first save that succeeds
/// clears it with the whole record on disk.
/// </summary>
[Collection("game")]
public sealed class SaveFailureFaultTests
{
    [Fact]
    public void A_save_that_fails_is_reported_retried_at_the_next_change_and_cleared_when_it_succeeds()
    {
        using var g = new GameTestRuntime();
        var tmp = Path.Combine(g.DataDir, PreferenceStore.FileName + ".tmp");
        Directory.CreateDirectory(tmp); // the temporary file cannot be made: every write fails

        g.Boot();
        g.RunFor(3);

        Assert.NotNull(Prefs.Store.LastWriteError);
        Assert.True(Prefs.Store.HasUnsavedChanges);
        Assert.Contains(g.Errors, e => e.StartsWith("preferences not saved", StringComparison.Ordinal));
        Assert.Contains("开始加载模型 数据1", g.Lines); // the level is built all the same

        Directory.Delete(tmp);
        User.Instance.Data.gold = 77;
        User.Instance.save();

        Assert.Null(Prefs.Store.LastWriteError);
        Assert.False(Prefs.Store.HasUnsavedChanges);
        var onDisk = PreferenceStore.Open(g.DataDir);
        Assert.Equal(77, GameData.FromJson(onDisk.GetString(PreferenceKeys.SaveData)).gold);
        Assert.Equal(1, onDisk.GetInt(PreferenceKeys.KV_ios)); // the change that failed earlier went too
    }
}
