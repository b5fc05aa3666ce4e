using Engine.Inputs;
using Engine.Platform;
using Engine.Resources;
using Engine.Storage;

namespace Engine;

/// <summary>
/// What the engine's static services keep for one run: input, the random numbers, the resource
/// store, the device's switches and opened links, the preference store and the log's capture.
/// Each runtime owns one; <see cref="Input"/>, <see cref="Rng"/>, <see cref="AssetStore"/>,
/// <see cref="Device"/>, <see cref="Prefs"/> and <see cref="Log"/> read the current runtime's.
/// <para>Outside any run the facades work on the set staged for the next runtime: a host seeds the
/// random numbers and sets its switches before it makes the runtime, a harness resets, and the
/// runtime made next takes that set over (the one after it starts from a fresh set).</para>
/// </summary>
internal sealed class RunServices
{
    internal readonly InputState Input = new();
    internal readonly RandomStream Random = new();
    internal readonly AssetTable Assets = new();
    internal readonly DeviceState Device = new();
    internal readonly PrefsHolder Prefs = new();
    internal readonly LogCapture Log = new();

    private static RunServices _staged = new();
    // What the facades read: the current runtime's set, or the staged one when no run is current.
    // Swapped only when a runtime becomes current or is disposed, so a read is one field load.
    private static RunServices _active = _staged;

    /// <summary>The current runtime's set, or the staged one when no run is current. Read on hot
    /// paths (input, random numbers): one static field, no lookup.</summary>
    internal static RunServices Current => _active;

    /// <summary>Hands the staged set to a new runtime and stages a fresh one for the next.</summary>
    internal static RunServices TakeStaged() => Interlocked.Exchange(ref _staged, new RunServices());

    /// <summary>The runtime owning <paramref name="services"/> became current.</summary>
    internal static void Activate(RunServices services) => _active = services;

    /// <summary>The runtime owning <paramref name="services"/> is gone: the staged set is read until the next one.</summary>
    internal static void Deactivate(RunServices services)
    {
        if (ReferenceEquals(_active, services)) _active = _staged;
    }

    /// <summary>Forgets everything in this set (the run reset).</summary>
    internal void Reset(int seed)
    {
        Input.Reset();
        Random.Reseed(seed);
        Assets.Reset();
        Device.Reset();
        Prefs.Reset();
        lock (Platform.Log.Gate) Log.Clear();
    }
}
