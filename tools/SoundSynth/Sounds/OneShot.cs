using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;
using Plinkora.Tools.SoundSynth.Instruments;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>Shared steps of every sound effect.</summary>
public static class OneShot
{
    public const int SampleRate = 44100;

    /// <summary>Level, then edge fades last, so the file starts and ends on exact silence whatever the limiter did.</summary>
    public static AudioBuffer Finish(AudioBuffer buffer, float targetPeak, double fadeIn = 0.002, double fadeOut = 0.015)
    {
        Mastering.Finish(buffer, targetPeak, drive: 1.05f);
        Fade.Edges(buffer, fadeIn, fadeOut);
        return buffer;
    }

    /// <summary>Plays one note of an instrument into a buffer at a time in seconds.</summary>
    public static void Place(AudioBuffer target, IInstrument instrument, double frequency, double startSeconds, double gateSeconds, float velocity, float gain)
    {
        var sound = instrument.Render(frequency, gateSeconds, velocity, target.SampleRate);
        target.Mix(sound, (int)Math.Round(startSeconds * target.SampleRate), gain, wrap: false);
    }

    /// <summary>Sine-shaped onset over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Strike(double time, double attack, double decay)
    {
        var rise = time < attack ? Math.Sin(time / attack * Math.PI / 2) : 1;
        return rise * Math.Exp(-Math.Max(0, time - attack) / decay);
    }
}
