namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>
/// A struck bar or bell: a sum of exponentially decaying sine modes. The mode ratios give the material (marimba's
/// tuned 1:4:10, a bell's inharmonic spread); harder hits (higher velocity) bring out the upper modes.
/// </summary>
public sealed class ModalInstrument : IInstrument
{
    private const double SilenceTimeConstants = 7;

    public required IReadOnlyList<Partial> Partials { get; init; }

    /// <summary>Mallet contact time; a few milliseconds softens the strike without losing its attack.</summary>
    public double Attack { get; init; } = 0.002;

    /// <summary>Low notes ring longer: decays scale by (ReferenceFrequency / f) to this power.</summary>
    public double DecayPitchExponent { get; init; } = 0.4;

    public double ReferenceFrequency { get; init; } = 440;

    /// <summary>Longest the note may ring, however low it is.</summary>
    public double MaxLength { get; init; } = 3;

    public float[] Render(double frequency, double gateSeconds, float velocity, int sampleRate)
    {
        var scale = Math.Pow(ReferenceFrequency / frequency, DecayPitchExponent);
        var nyquist = sampleRate * 0.45;
        var modes = Partials
            .Where(p => p.Ratio * frequency < nyquist)
            .Select((p, index) => (
                Omega: 2 * Math.PI * p.Ratio * frequency / sampleRate,
                Level: p.Level * (index == 0 ? 1 : Math.Pow(velocity, 1.5)),
                Decay: p.DecaySeconds * scale))
            .ToArray();
        var longest = modes.Max(m => m.Decay);
        var seconds = Math.Min(MaxLength, longest * SilenceTimeConstants);
        var length = (int)Math.Ceiling(seconds * sampleRate);
        var output = new float[length];
        var tailStart = (int)(length * 0.8);

        for (var i = 0; i < length; i++)
        {
            var time = (double)i / sampleRate;
            var sum = 0.0;
            foreach (var mode in modes)
            {
                sum += mode.Level * Math.Exp(-time / mode.Decay) * Math.Sin(mode.Omega * i);
            }

            var attack = time < Attack ? Math.Sin(time / Attack * Math.PI / 2) : 1;
            // Whatever is left at the end of the buffer is eased out rather than cut.
            var tail = i < tailStart ? 1 : 0.5 + 0.5 * Math.Cos(Math.PI * (i - tailStart) / (length - tailStart));
            output[i] = (float)(sum * attack * tail * velocity);
        }

        return output;
    }
}
