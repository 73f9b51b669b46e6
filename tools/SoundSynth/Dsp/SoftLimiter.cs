using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// Memoryless soft knee: samples below the threshold pass untouched, louder ones bend smoothly towards the ceiling and
/// never reach it. Having no memory keeps a periodic loop periodic.
/// </summary>
public sealed class SoftLimiter
{
    private readonly float m_Threshold;
    private readonly float m_Ceiling;

    public SoftLimiter(float threshold, float ceiling)
    {
        if (threshold <= 0 || threshold >= ceiling)
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), "The threshold must lie between 0 and the ceiling.");
        }

        m_Threshold = threshold;
        m_Ceiling = ceiling;
    }

    public float Process(float input)
    {
        var magnitude = Math.Abs(input);
        if (magnitude <= m_Threshold)
        {
            return input;
        }

        var headroom = m_Ceiling - m_Threshold;
        var bent = m_Threshold + headroom * MathF.Tanh((magnitude - m_Threshold) / headroom);
        return MathF.CopySign(bent, input);
    }

    public void Apply(AudioBuffer buffer)
    {
        var samples = buffer.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }
}
