using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>
/// Filtered-noise percussion with an optional pitched body: hi-hats (high-passed, very short), claps and snares
/// (band-passed, with a body tone), shakers (band-passed with a soft attack). Noise comes from a seeded generator, so
/// every hit differs slightly yet every run is identical.
/// </summary>
public sealed class NoiseDrum : IInstrument
{
    private readonly DeterministicRandom m_Random;

    public NoiseDrum(uint seed)
    {
        m_Random = new DeterministicRandom(seed);
    }

    public required double Cutoff { get; init; }

    public double Resonance { get; init; } = 0.7;

    public bool HighPass { get; init; }

    public double Attack { get; init; } = 0.0008;

    public double Decay { get; init; } = 0.05;

    /// <summary>Frequency of a sine body under the noise (0 for none), as in a snare's shell.</summary>
    public double BodyFrequency { get; init; }

    public double BodyLevel { get; init; } = 0.5;

    /// <summary>Number of quick re-strikes at the start, which is what makes a clap sound like many hands.</summary>
    public int Flams { get; init; } = 1;

    public float[] Render(double frequency, double gateSeconds, float velocity, int sampleRate)
    {
        var length = (int)Math.Ceiling((Decay * 6 + Flams * 0.01) * sampleRate);
        var output = new float[length];
        var filter = new StateVariableFilter(sampleRate);
        for (var i = 0; i < length; i++)
        {
            var time = (double)i / sampleRate;
            var noise = m_Random.NextBipolar();
            var filtered = filter.Process(noise, Cutoff, Resonance);
            var tone = HighPass ? filtered.HighPass : filtered.BandPass * 1.5f;
            var body = BodyFrequency > 0 ? BodyLevel * Math.Sin(2 * Math.PI * BodyFrequency * time) * Math.Exp(-time / 0.04) : 0;
            output[i] = (float)((tone + body) * Envelope(time) * (1 - (double)i / length) * velocity);
        }

        return output;
    }

    private double Envelope(double time)
    {
        const double flamGap = 0.01;
        var last = (Flams - 1) * flamGap;
        if (time < last)
        {
            // Each flam restarts a tiny burst; the main decay follows the last one.
            var within = time % flamGap;
            return 0.6 * Math.Exp(-within / 0.003);
        }

        var t = time - last;
        var attack = t < Attack ? t / Attack : 1;
        return attack * Math.Exp(-t / Decay);
    }
}
