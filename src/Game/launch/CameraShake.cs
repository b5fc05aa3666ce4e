using System.Numerics;

namespace DiceSiege;

/// <summary>
/// The battle camera's shake: the desktop's stand-in for the phone's vibration (every pulse of
/// <see cref="Vibrator"/> shakes it) and a heavier jolt for a castle's fall. The offset is worked
/// out from real time with no random draws, so shaking never changes a seeded game. It is the
/// process's, like the window whose camera it moves: it listens to the pulses once.
/// </summary>
public static class CameraShake
{
    private static float _left;
    private static float _length;
    private static float _strength;
    private static float _clock;
    private static bool _listening;

    /// <summary>Starts listening to the vibration pulses (once for the process).</summary>
    public static void Listen()
    {
        if (_listening) return;
        _listening = true;
        Vibrator.Shake += Kick;
    }

    /// <summary>Shakes for <paramref name="seconds"/> at up to <paramref name="strength"/> world units; a weaker kick never cuts a stronger one short.</summary>
    public static void Kick(float seconds, float strength)
    {
        if (seconds <= 0 || strength <= 0) return;
        if (_left > 0 && _strength * (_left / _length) > strength) return;
        _left = seconds;
        _length = seconds;
        _strength = strength;
    }

    /// <summary>True while a shake is running.</summary>
    public static bool Shaking => _left > 0;

    /// <summary>Advances the shake by <paramref name="dt"/> real seconds and gives the camera's offset along its own right and up.</summary>
    public static Vector2 Step(float dt)
    {
        _clock += dt;
        if (_left <= 0) return Vector2.Zero;
        _left = MathF.Max(0, _left - dt);
        float fade = _length > 0 ? _left / _length : 0;
        float a = _strength * fade * fade;
        return new Vector2(MathF.Sin(_clock * 71f) + 0.5f * MathF.Sin(_clock * 113f), MathF.Cos(_clock * 59f) + 0.5f * MathF.Sin(_clock * 97f)) * (a / 1.5f);
    }

    public static void Reset() => _left = 0;
}
