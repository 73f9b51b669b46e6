namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// A phase-accumulating oscillator whose frequency may change every sample (glides, vibrato, wobble). Saw and pulse are
/// band-limited with PolyBLEP so high notes do not fold back as inharmonic whistles.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform m_Waveform;
    private readonly int m_SampleRate;
    private double m_Phase;

    public Oscillator(Waveform waveform, int sampleRate, double startPhase = 0)
    {
        m_Waveform = waveform;
        m_SampleRate = sampleRate;
        m_Phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Fraction of the period spent high, for <see cref="Waveform.Pulse"/>.</summary>
    public double PulseWidth { get; init; } = 0.5;

    public float Next(double frequency)
    {
        var step = Math.Clamp(frequency / m_SampleRate, 0, 0.5);
        var value = m_Waveform switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * m_Phase),
            Waveform.Triangle => 4 * Math.Abs(Wrap(m_Phase + 0.75) - 0.5) - 1,
            Waveform.Saw => 2 * m_Phase - 1 - PolyBlep(m_Phase, step),
            Waveform.Pulse => Pulse(step),
            _ => throw new InvalidOperationException($"Unknown waveform {m_Waveform}."),
        };

        m_Phase = Wrap(m_Phase + step);
        return (float)value;
    }

    private double Pulse(double step)
    {
        var width = Math.Clamp(PulseWidth, 0.05, 0.95);
        var naive = m_Phase < width ? 1.0 : -1.0;
        naive += PolyBlep(m_Phase, step);
        naive -= PolyBlep(Wrap(m_Phase - width), step);

        // A non-square pulse carries a DC offset; removing it keeps envelopes from thumping.
        return naive - (2 * width - 1);
    }

    private static double Wrap(double phase) => phase - Math.Floor(phase);

    private static double PolyBlep(double phase, double step)
    {
        if (step <= 0)
        {
            return 0;
        }

        if (phase < step)
        {
            var t = phase / step;
            return t + t - t * t - 1;
        }

        if (phase > 1 - step)
        {
            var t = (phase - 1) / step;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
