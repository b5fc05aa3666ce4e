namespace Engine.Audio.Synthesis;

/// <summary>The shape of an oscillator's wave.</summary>
public enum Waveform
{
    Sine,
    /// <summary>A square with softened edges (less harsh than a pure one).</summary>
    Square,
    Triangle,
    Saw,
    /// <summary>White noise; the pitch is ignored.</summary>
    Noise,
}
