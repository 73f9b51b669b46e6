namespace Plinkora.Tools.SoundSynth.Core;

/// <summary>A mono block of floating-point samples at a fixed rate; the unit every stage of the tool passes around.</summary>
public sealed class AudioBuffer
{
    public AudioBuffer(int sampleRate, int length)
        : this(sampleRate, new float[length])
    {
    }

    public AudioBuffer(int sampleRate, float[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        Samples = samples;
    }

    public static AudioBuffer OfDuration(int sampleRate, double seconds) =>
        new(sampleRate, (int)Math.Round(seconds * sampleRate));

    public int SampleRate { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public double Duration => (double)Length / SampleRate;

    /// <summary>
    /// Adds <paramref name="source"/> at <paramref name="offset"/>. With <paramref name="wrap"/> the part that runs past
    /// the end continues from the start, which is what makes a rendered loop periodic: a note's tail near the end of the
    /// loop sounds again under the first bars, exactly as it would when the loop repeats.
    /// </summary>
    public void Mix(ReadOnlySpan<float> source, int offset, float gain, bool wrap)
    {
        var length = Samples.Length;
        for (var i = 0; i < source.Length; i++)
        {
            var index = offset + i;
            if (wrap)
            {
                index %= length;
                if (index < 0)
                {
                    index += length;
                }
            }
            else if (index < 0 || index >= length)
            {
                continue;
            }

            Samples[index] += source[i] * gain;
        }
    }

    public void Mix(AudioBuffer source, int offset, float gain, bool wrap)
    {
        if (source.SampleRate != SampleRate)
        {
            throw new ArgumentException($"Cannot mix {source.SampleRate} Hz into {SampleRate} Hz.", nameof(source));
        }

        Mix(source.Samples, offset, gain, wrap);
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var sample in Samples)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    public double Rms()
    {
        if (Samples.Length == 0)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var sample in Samples)
        {
            sum += (double)sample * sample;
        }

        return Math.Sqrt(sum / Samples.Length);
    }
}
