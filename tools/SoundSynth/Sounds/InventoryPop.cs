using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// Picking or placing an item: two little bubbles popping in quick succession. A bubble is a sine whose pitch shoots
/// upwards as it bursts; a soft noise tick marks the pop.
/// </summary>
public sealed class InventoryPop : ISound
{
    public string RelativePath => "Audio/SE/se_0010.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var buffer = AudioBuffer.OfDuration(rate, 0.15);
        var first = new Oscillator(Waveform.Sine, rate);
        var second = new Oscillator(Waveform.Sine, rate);
        var tickFilter = new StateVariableFilter(rate);
        var noise = new DeterministicRandom(0x0B0B);
        const double secondStart = 0.045;

        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var bubble = first.Next(Rise(t, 320, 1150, 0.025)) * OneShot.Strike(t, 0.0015, 0.03);

            var t2 = t - secondStart;
            var echo = t2 < 0 ? 0 : 0.5 * second.Next(Rise(t2, 520, 1700, 0.02)) * OneShot.Strike(t2, 0.0015, 0.025);

            var tick = 0.35 * tickFilter.BandPass(noise.NextBipolar(), 2800, 1.2) * OneShot.Strike(t, 0.0005, 0.004);
            buffer.Samples[i] = (float)(bubble + echo + tick);
        }

        return OneShot.Finish(buffer, 0.65f, fadeOut: 0.02);
    }

    private static double Rise(double t, double from, double to, double time) => to - (to - from) * Math.Exp(-t / time);
}
