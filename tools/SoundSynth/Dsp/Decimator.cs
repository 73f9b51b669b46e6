using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>
/// Halves the sample rate behind a windowed-sinc low-pass. Music is synthesised at the full rate (clean oscillators,
/// stable filters) and only stored at half the rate to keep the files small.
/// </summary>
public static class Decimator
{
    private const int Taps = 127;

    /// <param name="periodic">Treat the input as one period of a loop, so the filter reads across the loop point.</param>
    public static AudioBuffer Halve(AudioBuffer input, bool periodic)
    {
        if (periodic && input.Length % 2 != 0)
        {
            throw new ArgumentException("A loop must have an even number of samples to keep its period when halved.", nameof(input));
        }

        var kernel = Kernel();
        var half = Taps / 2;
        var length = input.Length;
        var output = new AudioBuffer(input.SampleRate / 2, length / 2);
        for (var m = 0; m < output.Length; m++)
        {
            var centre = m * 2;
            var sum = 0.0;
            for (var k = 0; k < Taps; k++)
            {
                var index = centre + k - half;
                if (periodic)
                {
                    index = ((index % length) + length) % length;
                }
                else if (index < 0 || index >= length)
                {
                    continue;
                }

                sum += kernel[k] * input.Samples[index];
            }

            output.Samples[m] = (float)sum;
        }

        return output;
    }

    private static double[] Kernel()
    {
        // Cut-off just under the new Nyquist frequency, with a Blackman window for strong stop-band rejection.
        const double cutoff = 0.225;
        var kernel = new double[Taps];
        var half = Taps / 2;
        var sum = 0.0;
        for (var k = 0; k < Taps; k++)
        {
            var n = k - half;
            var sinc = n == 0 ? 2 * cutoff : Math.Sin(2 * Math.PI * cutoff * n) / (Math.PI * n);
            var window = 0.42 - 0.5 * Math.Cos(2 * Math.PI * k / (Taps - 1)) + 0.08 * Math.Cos(4 * Math.PI * k / (Taps - 1));
            kernel[k] = sinc * window;
            sum += kernel[k];
        }

        for (var k = 0; k < Taps; k++)
        {
            kernel[k] /= sum;
        }

        return kernel;
    }
}
