/*
 * Renders a fixed-length drum hit from its own settings, ignoring the note's frequency and gate.
 */
namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>Soft electronic kick: a sine whose pitch drops quickly from a punch to a low thump.</summary>
public sealed class Kick : IInstrument
{
    public double StartFrequency { get; init; } = 160;

    public double EndFrequency { get; init; } = 48;

    public double PitchDecay { get; init; } = 0.035;

    public double AmpDecay { get; init; } = 0.12;

    public float[] Render(double frequency, double gateSeconds, float velocity, int sampleRate)
    {
        // Six time constants, 0.72 s by default, bring the exponential down to about 0.25%.
        var length = (int)Math.Ceiling(AmpDecay * 6 * sampleRate);
        var output = new float[length];
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var time = (double)i / sampleRate;
            var pitch = EndFrequency + (StartFrequency - EndFrequency) * Math.Exp(-time / PitchDecay);
            // Phase is accumulated because the pitch changes every sample; multiplying the current
            // pitch by time would bend the sweep.
            phase += 2 * Math.PI * pitch / sampleRate;
            var attack = Math.Min(1, time / 0.001);
            // Takes the remaining level linearly to almost zero at the buffer's end.
            var fadeOut = 1 - (double)i / length;
            output[i] = (float)(Math.Sin(phase) * Math.Exp(-time / AmpDecay) * attack * fadeOut * velocity);
        }

        return output;
    }
}
