namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// A phase-accumulating oscillator whose frequency may change every sample (glides, vibrato, wobble). Saw and pulse are
/// band-limited with PolyBLEP so high notes do not fold back as inharmonic whistles.
/// </summary>
public sealed class Oscillator
{
    private readonly Waveform _waveform;
    private readonly int _sampleRate;
    private double _phase;

    public Oscillator(Waveform waveform, int sampleRate, double startPhase = 0)
    {
        _waveform = waveform;
        _sampleRate = sampleRate;
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Fraction of the period spent high, for <see cref="Waveform.Pulse"/>.</summary>
    public double PulseWidth { get; init; } = 0.5;

    public float Next(double frequency)
    {
        var step = Math.Clamp(frequency / _sampleRate, 0, 0.5);
        var value = _waveform switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * _phase),
            Waveform.Triangle => 4 * Math.Abs(Wrap(_phase + 0.75) - 0.5) - 1,
            Waveform.Saw => 2 * _phase - 1 - PolyBlep(_phase, step),
            Waveform.Pulse => Pulse(step),
            _ => throw new InvalidOperationException($"Unknown waveform {_waveform}."),
        };

        _phase = Wrap(_phase + step);
        return (float)value;
    }

    private double Pulse(double step)
    {
        var width = Math.Clamp(PulseWidth, 0.05, 0.95);
        var naive = _phase < width ? 1.0 : -1.0;
        naive += PolyBlep(_phase, step);
        naive -= PolyBlep(Wrap(_phase - width), step);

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
