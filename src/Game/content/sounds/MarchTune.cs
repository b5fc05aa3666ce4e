using Engine.Audio.Synthesis;

namespace DiceSiege;

/// <summary>
/// The battle music: an eight-bar march in C major at 120 beats a minute (16 s), rendered as a
/// loop so it repeats without a seam: lead, bass, and a kick, snare and hat pattern.
/// </summary>
public static class MarchTune
{
    private const string Lead =
        "E5 G5 G5 E5 C5 D5 E5 G5 | D5 B4 G4 B4 D5:2 G5:2 | C5 E5 A5 E5 C5:2 A4:2 | A5 G5 F5 E5 F5:4 |" +
        "E5 G5 C6 G5 E5 D5 C5 E5 | D5 G5 B5 G5 D5:2 B4:2 | C5 F5 A5 F5 G5 F5 E5 D5 | B4 D5 G5 D5 G5:4";

    private const string Bass =
        "C3 G3 C3 G3 | G2 D3 G2 D3 | A2 E3 A2 E3 | F2 C3 F2 C3 | C3 G3 C3 G3 | G2 D3 G2 D3 | F2 C3 F2 C3 | G2 D3 G2 D3";

    /// <summary>Half the effects' rate: the tune has nothing that high, and it is made in half the time.</summary>
    public const int SampleRate = 22050;

    private static readonly Instrument Flute = new(Waveform.Triangle, new Envelope(0.01f, 0.1f, 0.7f, 0.06f), 0.22f, 0.85f);
    private static readonly Instrument Snare = new(Waveform.Noise, new Envelope(0.001f, 0.1f, 0f, 0.02f), 0.2f, 0.6f);

    public static Melody Build()
    {
        string Repeat(string bar) => string.Join(" | ", Enumerable.Repeat(bar, 8));
        return new Melody(120, SampleRate)
            .Track(Lead, Flute, 0.5f)
            .Track(Lead, Instrument.Lead with { Volume = 0.07f }, 0.5f)
            .Track(Bass, Instrument.Bass)
            .Track(Repeat("x - x -"), Instrument.Kick)
            .Track(Repeat("- x - x"), Snare)
            .Track(Repeat("x x x x x x x x"), Instrument.Hat, 0.5f);
    }
}
