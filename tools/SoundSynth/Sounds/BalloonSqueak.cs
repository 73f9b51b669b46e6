using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// A balloon rubbing against something: a rubbery squeak. Rubber sticks and slips, so the tone is a thin pulse whose
/// pitch arcs up and down with a nervous random jitter and a fast flutter, voiced through a resonant band like a
/// stretched skin.
/// </summary>
public sealed class BalloonSqueak : ISound
{
    private const double Length = 0.3;

    public string RelativePath => "Audio/SE/se_0023.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var buffer = AudioBuffer.OfDuration(rate, Length);
        var pulse = new Oscillator(Waveform.Pulse, rate) { PulseWidth = 0.28 };
        var formant = new StateVariableFilter(rate);
        var body = new StateVariableFilter(rate);
        var noise = new DeterministicRandom(0xBA11);
        var jitter = new OnePoleLowPass(45, rate);

        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var arc = Math.Sin(Math.PI * t / Length);
            var wander = jitter.Process(noise.NextBipolar()) * 2.5;
            var frequency = (760 + 460 * arc) * (1 + 0.05 * wander + 0.025 * Math.Sin(2 * Math.PI * 38 * t));
            var raw = pulse.Next(frequency);
            var voiced = 0.7 * formant.BandPass(raw, frequency * 2.1, 3) + 0.5 * body.LowPass(raw, 2800);
            var flutter = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 38 * t);
            buffer.Samples[i] = (float)(voiced * flutter * Envelope(t));
        }

        return OneShot.Finish(buffer, 0.52f, fadeIn: 0.004, fadeOut: 0.03);
    }

    private static double Envelope(double t)
    {
        const double attack = 0.02;
        const double release = 0.08;
        if (t < attack)
        {
            return Math.Sin(t / attack * Math.PI / 2);
        }

        var remaining = Length - t;
        return remaining < release ? 0.5 - 0.5 * Math.Cos(Math.PI * remaining / release) : 1;
    }
}
