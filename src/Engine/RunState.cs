using Engine.Inputs;
using Engine.Platform;
using Engine.Resources;
using Engine.Storage;

namespace Engine;

/// <summary>
/// The one reset of everything a run leaves behind outside its <see cref="Runtime"/>: input, the
/// random numbers, the resource store, the device services' overrides and links, the preference
/// store, the log's capture, and whatever the game registered with <see cref="OnReset"/> (its
/// singletons and registries). Both test harnesses start every test with it, so no test sees
/// another's leftovers. The host does not call it: its flags are set before the runtime is made.
/// </summary>
public static class RunState
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset of state kept outside the engine (run after the engine's own, in the order added).</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset(int seed)
    {
        Input.Reset();
        Rng.Reseed(seed);
        AssetStore.Reset();
        Device.Reset();
        Prefs.Reset();
        Log.ClearCapture();
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
