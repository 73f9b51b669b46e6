/*
 * Splits a signal into low, band and high outputs, one sample at a time. Process does the work and
 * carries two integrator states between calls; the three wrappers each run it and keep one output.
 * Every call advances the state, so use one instance per signal and call it once per sample.
 */
namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// Trapezoidal (zero-delay-feedback) state-variable filter: stays stable while its cutoff sweeps every sample, which is
/// what plucks, wah-like boings and rubber squeaks need.
/// </summary>
public sealed class StateVariableFilter
{
    private readonly int m_SampleRate;
    private double m_Ic1;
    private double m_Ic2;

    public StateVariableFilter(int sampleRate)
    {
        m_SampleRate = sampleRate;
    }

    public FilterOutput Process(float input, double cutoff, double resonance)
    {
        // Staying below half the sample rate keeps the tangent finite and positive.
        var limited = Math.Clamp(cutoff, 10, m_SampleRate * 0.45);
        var g = Math.Tan(Math.PI * limited / m_SampleRate);
        // Damping is inverse resonance: 0.707 gives about 1.41, and the 0.1 floor caps it at 10.
        var k = 1 / Math.Max(resonance, 0.1);
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;

        var v3 = input - m_Ic2;
        var v1 = a1 * m_Ic1 + a2 * v3;
        var v2 = m_Ic2 + a2 * m_Ic1 + a3 * v3;
        m_Ic1 = 2 * v1 - m_Ic1;
        m_Ic2 = 2 * v2 - m_Ic2;

        return new FilterOutput((float)v2, (float)v1, (float)(input - k * v1 - v2));
    }

    public float LowPass(float input, double cutoff, double resonance = 0.707) =>
        Process(input, cutoff, resonance).LowPass;

    public float BandPass(float input, double cutoff, double resonance = 0.707) =>
        Process(input, cutoff, resonance).BandPass;

    public float HighPass(float input, double cutoff, double resonance = 0.707) =>
        Process(input, cutoff, resonance).HighPass;
}
