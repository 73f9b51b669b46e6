using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// A ball striking the board: a short wooden knock. A few inharmonic modes of a wooden block decay within tens of
/// milliseconds over a low thud whose pitch sags on impact, with a filtered tick for the contact. Played on every
/// collision, so it is kept short and unobtrusive.
/// </summary>
public sealed class DropBallKnock : ISound
{
    // Frequency (Hz), level and decay time constant (s) of the block's modes.
    private static readonly (double Frequency, double Level, double Decay)[] s_Modes =
    [
        (590, 0.55, 0.022),
        (1380, 0.3, 0.011),
        (2750, 0.14, 0.006),
    ];

    public string RelativePath => "Audio/SE/se_0021.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var buffer = AudioBuffer.OfDuration(rate, 0.16);
        var thud = new Oscillator(Waveform.Sine, rate);
        var modes = s_Modes.Select(_ => new Oscillator(Waveform.Sine, rate)).ToArray();
        var tickFilter = new StateVariableFilter(rate);
        var noise = new DeterministicRandom(0x0D0C);

        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var sample = thud.Next(160 + 60 * Math.Exp(-t / 0.01)) * OneShot.Strike(t, 0.001, 0.04);
            for (var m = 0; m < s_Modes.Length; m++)
            {
                sample += s_Modes[m].Level * modes[m].Next(s_Modes[m].Frequency) * OneShot.Strike(t, 0.0008, s_Modes[m].Decay);
            }

            sample += 0.45 * tickFilter.BandPass(noise.NextBipolar(), 3200, 0.9) * OneShot.Strike(t, 0.0003, 0.003);
            buffer.Samples[i] = (float)sample;
        }

        return OneShot.Finish(buffer, 0.75f, fadeIn: 0.0005, fadeOut: 0.03);
    }
}
