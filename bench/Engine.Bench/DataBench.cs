/*
 * Measures saving and reopening preferences in a temporary folder, then parsing three
 * configuration tables. The reopening timings read the file left by the saves, so the order
 * matters.
 */
using DiceSiege;
using Engine.Resources;
using Engine.Storage;

namespace Engine.Bench;

/// <summary>What a save costs (one atomic, flushed preference write) and what reading the built-in tables costs.</summary>
public sealed class DataBench : IBenchmark
{
    public string Name => "data";

    public IEnumerable<string> Run()
    {
        // A new GUID gives each run an empty folder of its own, so no earlier file affects the
        // timings.
        var dir = Path.Combine(Path.GetTempPath(), "dicesiege-bench-prefs", Guid.NewGuid().ToString("N"));
        try
        {
            var store = PreferenceStore.Open(dir);
            var record = new GameData { gold = 1234, level = 17, currentStageId = 16, SwordsmanLv = 9 };
            int n = 0;
            // The gold changes on every call, so no two saves write the same record. Turning the
            // record into JSON is part of the measured time.
            double saveMs = Measure.MedianMs(() => { record.gold = n++; store.SetString("DiceSiege_SAVE_DATA", record.ToJson()); }, runs: 200, warmup: 10);
            yield return $"save record (write-through, flushed, renamed): {saveMs:F3} ms median";

            double reopenMs = Measure.MedianMs(() => PreferenceStore.Open(dir), runs: 200, warmup: 10);
            yield return $"open the preference file: {reopenMs:F3} ms median";
        }
        finally
        {
            // An IOException during clean-up is ignored, so a folder that cannot be deleted does
            // not end the benchmark before the parsing results.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }

        foreach (var (name, type) in new[] { ("Constant", typeof(ConstantConfig)), ("Soldiers", typeof(SoldiersConfig)), ("Stage", typeof(StageConfig)) })
        {
            // Loaded once outside the measured calls, so the figures cover parsing alone.
            var text = AssetStore.Load<TextAsset>("ConfigJson/" + name)!.Text;
            double ms = Measure.MedianMs(() => ConfigMng.Parse(text, type), runs: 500);
            double bytes = Measure.BytesPerCall(() => ConfigMng.Parse(text, type), runs: 200);
            yield return $"parse {name} ({text.Length} chars): {ms:F3} ms median, {bytes / 1024:F1} KiB per parse";
        }
    }
}
