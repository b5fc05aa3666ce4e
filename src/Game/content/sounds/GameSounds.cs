using Engine.Resources;

namespace DiceSiege;

/// <summary>Puts every synthesised clip in the resource store under "Sound/" + its name, made on first load.</summary>
public static class GameSounds
{
    /// <summary>
    /// Set by the executable: every clip is synthesised on a worker thread from registration on,
    /// while the start-up runs, instead of on the main thread when a sound first plays (a clip
    /// asked for before its worker is done waits for it). Synthesis is arithmetic on the clip's
    /// own samples, with noise from its own seed, so the clip is the same either way.
    /// </summary>
    public static bool MakeAhead { get; set; }

    /// <summary>With <see cref="MakeAhead"/>: the tunes' samples are rendered on the worker too (a window, whose sound device will read them).</summary>
    public static bool RenderAhead { get; set; }

    public static void Register()
    {
        foreach (var (name, make) in SoundRecipes.All)
        {
            var clipName = name;
            var recipe = make;
            var path = AppConst.SoundPath + clipName;
            if (!MakeAhead)
            {
                AssetStore.RegisterFactory(path, () => recipe(clipName));
                continue;
            }
            bool render = RenderAhead;
            var making = Task.Run(() =>
            {
                var clip = recipe(clipName);
                if (render) _ = clip.SampleCount > 0 ? clip.Samples[0] : 0;
                return clip;
            });
            AssetStore.RegisterFactory(path, () => making.GetAwaiter().GetResult());
        }
    }
}
