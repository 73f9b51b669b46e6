using System.Globalization;

namespace Plinkora.Tools.SoundSynth.Music;

/// <summary>
/// A compact text form for parts, so a melody reads like a lead sheet. Tokens are separated by spaces:
/// <c>E5:0.5</c> (pitch and length in beats), <c>C4+E4+G4:1</c> (a chord), <c>x:0.5</c> (an unpitched hit),
/// <c>r:1</c> (a rest), an optional <c>@0.7</c> after the length sets the velocity, and <c>|</c> marks a bar line.
/// Bar lines are checked: a bar that does not add up to the metre is a typo, and the parse fails on it.
/// </summary>
public static class Phrase
{
    public static IReadOnlyList<Note> Parse(string text, double startBeat = 0, int beatsPerBar = 4)
    {
        var notes = new List<Note>();
        var position = startBeat;
        var barStart = startBeat;
        var barNumber = 1;

        foreach (var token in text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                var barLength = position - barStart;
                if (Math.Abs(barLength - beatsPerBar) > 1e-9)
                {
                    throw new FormatException($"Bar {barNumber} lasts {barLength} beats instead of {beatsPerBar}: '{text}'.");
                }

                barStart = position;
                barNumber++;
                continue;
            }

            var (pitches, length, velocity) = ParseToken(token);
            foreach (var frequency in pitches)
            {
                notes.Add(new Note(position, length, frequency, velocity));
            }

            position += length;
        }

        return notes;
    }

    private static (double[] Pitches, double Length, float Velocity) ParseToken(string token)
    {
        var colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0)
        {
            throw new FormatException($"'{token}' needs a length, as in 'C4:1'.");
        }

        var head = token[..colon];
        var tail = token[(colon + 1)..];
        var velocity = 1f;
        var at = tail.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            velocity = float.Parse(tail[(at + 1)..], CultureInfo.InvariantCulture);
            tail = tail[..at];
        }

        var length = double.Parse(tail, CultureInfo.InvariantCulture);
        if (length <= 0)
        {
            throw new FormatException($"'{token}' has no positive length.");
        }

        var pitches = head switch
        {
            "r" => [],
            "x" => [0.0],
            _ => head.Split('+').Select(Pitch.Frequency).ToArray(),
        };

        return (pitches, length, velocity);
    }
}
