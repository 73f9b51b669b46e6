using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Brings a finished mix to its target level: normalise, drive gently into the soft limiter, never clip.</summary>
public static class Mastering
{
    /// <param name="targetPeak">The loudest sample the file may hold (linear, below 1).</param>
    /// <param name="drive">How far above the target the normalised peak is pushed into the limiter's knee.</param>
    public static void Finish(AudioBuffer buffer, float targetPeak, float drive = 1.15f)
    {
        var peak = buffer.Peak();
        if (peak <= 0)
        {
            return;
        }

        buffer.Scale(targetPeak * drive / peak);
        new SoftLimiter(targetPeak * 0.7f, targetPeak).Apply(buffer);
    }
}
