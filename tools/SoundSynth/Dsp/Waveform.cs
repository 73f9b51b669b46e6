/*
 * Selects the formula Oscillator.Next evaluates; unlisted values throw there.
 */
namespace Plinkora.Tools.SoundSynth.Dsp;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Pulse,
}
