using Engine.Scene;

namespace Engine.Audio;

/// <summary>The ears of the scene; its <see cref="Volume"/> scales every sound (the master volume).</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>0 to 1; values outside are clamped, NaN counts as 0.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
