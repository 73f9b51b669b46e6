using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// A spring launching something: the cartoon "boing". The pitch wobbles fast around a slowly rising centre and the
/// wobble dies away as the spring settles; a resonant filter wobbling with it adds the twangy "wah".
/// </summary>
public sealed class SpringBoing : ISound
{
    private const double WobbleRate = 10;

    public string RelativePath => "Audio/SE/se_0022.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var buffer = AudioBuffer.OfDuration(rate, 0.4);
        var triangle = new Oscillator(Waveform.Triangle, rate);
        var saw = new Oscillator(Waveform.Saw, rate);
        var filter = new StateVariableFilter(rate);

        for (var i = 0; i < buffer.Length; i++)
        {
            var t = (double)i / rate;
            var swing = Math.Sin(2 * Math.PI * WobbleRate * t);
            var settle = Math.Exp(-t / 0.18);
            var frequency = (190 + 160 * t) * (1 + 0.28 * settle * swing);
            var raw = 0.6 * triangle.Next(frequency) + 0.4 * saw.Next(frequency);
            var cutoff = 700 + 1800 * settle * (0.6 + 0.4 * swing);
            var tone = filter.LowPass((float)raw, cutoff, 2.2);
            buffer.Samples[i] = (float)(tone * OneShot.Strike(t, 0.002, 0.15));
        }

        return OneShot.Finish(buffer, 0.7f, fadeOut: 0.05);
    }
}
