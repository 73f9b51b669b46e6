/*
 * Synthesises a short one-shot sound by summing three oscillators sample by sample under one
 * strike envelope, then hands the buffer to OneShot.Finish.
 */
using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>Confirming button click: a bright blip that glides up an octave in a tenth of a second.</summary>
public sealed class YesClick : ISound
{
    public string RelativePath => "Audio/SE/se_0001.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var buffer = AudioBuffer.OfDuration(rate, 0.1);
        var sine = new Oscillator(Waveform.Sine, rate);
        var square = new Oscillator(Waveform.Pulse, rate);
        var shimmer = new Oscillator(Waveform.Sine, rate);
        var filter = new StateVariableFilter(rate);

        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            // The exponent climbs from 0 to 1 over the first 0.06 s and is then held: 1050 Hz at
            // the start, about 1485 Hz at 0.03 s, 2100 Hz from 0.06 s on.
            var frequency = 1050 * Math.Pow(2, Math.Min(t / 0.06, 1));
            var body = 0.7 * sine.Next(frequency) + 0.3 * filter.LowPass(square.Next(frequency), 5000);
            var sparkle = 0.25 * shimmer.Next(frequency * 2) * Math.Exp(-t / 0.015);
            buffer.Samples[i] = (float)((body + sparkle) * OneShot.Strike(t, 0.003, 0.035));
        }

        return OneShot.Finish(buffer, 0.6f, fadeOut: 0.012);
    }
}
