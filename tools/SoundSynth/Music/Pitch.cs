/*
 * Turns note names into frequencies by way of semitone numbers, so callers can transpose by adding
 * to Midi's result before asking for a frequency.
 */
using System.Globalization;

namespace Plinkora.Tools.SoundSynth.Music;

/// <summary>Scientific pitch names ("A4", "C#5", "Bb2") to MIDI numbers and equal-tempered frequencies (A4 = 440 Hz).</summary>
public static class Pitch
{
    public static int Midi(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length < 2)
        {
            throw new FormatException($"'{name}' is not a pitch name.");
        }

        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' does not start with a note letter."),
        };

        var index = 1;
        // Scanning starts after the letter, so a leading b is the note B and later ones are flats;
        // repeated accidentals add up.
        while (index < name.Length && (name[index] == '#' || name[index] == 'b'))
        {
            semitone += name[index] == '#' ? 1 : -1;
            index++;
        }

        if (!int.TryParse(name.AsSpan(index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"'{name}' has no octave number.");
        }

        // A4 gives 12 * 5 + 9 = 69, which Frequency maps to 440 Hz; Cb4 gives 60 - 1 = 59, the
        // same as B3.
        return 12 * (octave + 1) + semitone;
    }

    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Frequency(string name) => Frequency(Midi(name));
}
