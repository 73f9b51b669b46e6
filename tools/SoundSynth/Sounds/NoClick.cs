using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>Cancelling button click: a lower, softer blip that falls, the mirror image of the yes click.</summary>
public sealed class NoClick : ISound
{
    public string RelativePath => "Audio/SE/se_0002.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var buffer = AudioBuffer.OfDuration(rate, 0.12);
        var triangle = new Oscillator(Waveform.Triangle, rate);
        var square = new Oscillator(Waveform.Pulse, rate);
        var filter = new StateVariableFilter(rate);

        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            // Falls from about E5 to F#4, quickly at first, then settling.
            var frequency = 370 + (620 - 370) * Math.Exp(-t / 0.03);
            var tone = 0.7 * triangle.Next(frequency) + 0.3 * filter.LowPass(square.Next(frequency), 2500);
            buffer.Samples[i] = (float)(tone * OneShot.Strike(t, 0.003, 0.045));
        }

        return OneShot.Finish(buffer, 0.6f, fadeOut: 0.015);
    }
}
