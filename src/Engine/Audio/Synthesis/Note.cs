/*
 * Turns a note name into semitones from A4 and then hertz; melody tracks check names with the Try
 * form, and rendering uses the throwing one.
 */
namespace Engine.Audio.Synthesis;

/// <summary>Note names ("A4", "C#5", "Eb3") to frequencies, equal temperament with A4 at 440 Hz.</summary>
public static class Note
{
    public static float Frequency(string name)
    {
        if (!TryFrequency(name, out var hz)) throw new ArgumentException($"not a note: '{name}'", nameof(name));
        return hz;
    }

    public static bool TryFrequency(string name, out float hz)
    {
        hz = 0;
        if (string.IsNullOrEmpty(name) || name.Length < 2) return false;
        // Semitones from the A of the same octave; octaves begin at C, so only B lies above A.
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue) return false;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        // "C#" passes the length check above but has no octave, so it fails here.
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9)
            return false;
        // C#5: -8 + 12 = 4 semitones, about 554.4 Hz.
        hz = 440f * MathF.Pow(2f, (semitone + (octave - 4) * 12) / 12f);
        return true;
    }
}
