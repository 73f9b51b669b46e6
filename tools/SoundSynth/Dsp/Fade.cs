using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Raised-cosine edge fades: a one-shot starts on an exact zero and comes back to one, so it never clicks.</summary>
public static class Fade
{
    public static void Edges(AudioBuffer buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        var samples = buffer.Samples;
        var fadeIn = Math.Min(samples.Length, (int)Math.Round(fadeInSeconds * buffer.SampleRate));
        var fadeOut = Math.Min(samples.Length, (int)Math.Round(fadeOutSeconds * buffer.SampleRate));

        for (var i = 0; i < fadeIn; i++)
        {
            samples[i] *= Curve((double)i / fadeIn);
        }

        for (var i = 0; i < fadeOut; i++)
        {
            samples[samples.Length - 1 - i] *= Curve((double)i / fadeOut);
        }
    }

    private static float Curve(double x) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * x));
}
