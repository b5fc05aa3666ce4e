namespace DiceSiege;

/// <summary>
/// The device's vibration. A desktop has no vibrator, so it stands in the way a phone's standard
/// vibration does: one short pulse of fixed length, shown as a camera shake by whoever listens
/// to <see cref="Shake"/>.
/// </summary>
public class Vibrator : MonoSingleton<Vibrator>
{
    /// <summary>Length of the desktop pulse in seconds; fixed, like the standard device vibration.</summary>
    public const float PulseSeconds = 0.2f;

    /// <summary>Strength of the desktop pulse (world units of camera shake).</summary>
    public const float PulseStrength = 0.15f;

    /// <summary>(seconds, strength) of a pulse. The drawing side subscribes; headless, nobody does.
    /// It outlives game resets so a subscriber made before start-up stays.</summary>
    public static event Action<float, float>? Shake;

    public void Vibrate(long milliseconds)
    {
        // iOS has no call for this; every other device plays its standard pulse, whose length is fixed.
        if (OperatingSystem.IsIOS()) return;
        if (milliseconds <= 0) return;
        Shake?.Invoke(PulseSeconds, PulseStrength);
    }

    public void Vibrate(Vibration vibration) => Vibrate((long)vibration);
}
