using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// Memoryless soft knee: samples below the threshold pass untouched, louder ones bend smoothly towards the ceiling and
/// never reach it. Having no memory keeps a periodic loop periodic.
/// </summary>
public sealed class SoftLimiter
{
    private readonly float _threshold;
    private readonly float _ceiling;

    public SoftLimiter(float threshold, float ceiling)
    {
        if (threshold <= 0 || threshold >= ceiling)
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), "The threshold must lie between 0 and the ceiling.");
        }

        _threshold = threshold;
        _ceiling = ceiling;
    }

    public float Process(float input)
    {
        var magnitude = Math.Abs(input);
        if (magnitude <= _threshold)
        {
            return input;
        }

        var headroom = _ceiling - _threshold;
        var bent = _threshold + headroom * MathF.Tanh((magnitude - _threshold) / headroom);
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
