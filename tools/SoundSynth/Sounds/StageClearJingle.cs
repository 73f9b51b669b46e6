using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;
using Plinkora.Tools.SoundSynth.Instruments;
using Plinkora.Tools.SoundSynth.Music;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// Stage clear: a quick ascending brass run G4-C5-E5-G5 that lands on a held, shimmering C major chord, with a glockenspiel
/// sparkle running up above it, in a small room. About two seconds, ending in silence.
/// </summary>
public sealed class StageClearJingle : ISound
{
    private const double Length = 2.0;
    private const double Step = 0.11;
    private const double Landing = 4 * Step + 0.02;

    public string RelativePath => "Audio/SE/se_0011.wav";

    public bool IsLoop => false;

    public AudioBuffer Render()
    {
        var rate = OneShot.SampleRate;
        var brass = new SubtractiveSynth
        {
            Layers =
            [
                new OscillatorLayer(Waveform.Saw, 1f) { DetuneCents = -5 },
                new OscillatorLayer(Waveform.Saw, 1f) { DetuneCents = 5, StartPhase = 0.3 },
                new OscillatorLayer(Waveform.Pulse, 0.5f) { PulseWidth = 0.4 },
            ],
            Amplitude = new Adsr(0.012, 0.3, 0.7, 0.3),
            FilterBase = 500,
            FilterKeyTracking = 2,
            FilterEnvelope = 3000,
            FilterDecay = 0.15,
            Resonance = 0.9,
            VibratoCents = 14,
            VibratoDelay = 0.25,
        };
        var glockenspiel = new ModalInstrument
        {
            Partials = [new Partial(1, 1, 0.5), new Partial(2.76, 0.3, 0.12), new Partial(5.4, 0.12, 0.04)],
            MaxLength = 1.2,
        };

        var dry = AudioBuffer.OfDuration(rate, Length);
        string[] run = ["G4", "C5", "E5", "G5"];
        for (var i = 0; i < run.Length; i++)
        {
            OneShot.Place(dry, brass, Pitch.Frequency(run[i]), i * Step, Step * 0.8, 0.85f, 0.5f);
        }

        // The landing chord: the melody on top, a softer triad and a root below it.
        const double hold = 0.95;
        OneShot.Place(dry, brass, Pitch.Frequency("C6"), Landing, hold, 1f, 0.5f);
        foreach (var tone in new[] { "C5", "E5", "G5" })
        {
            OneShot.Place(dry, brass, Pitch.Frequency(tone), Landing, hold, 0.8f, 0.22f);
        }

        OneShot.Place(dry, brass, Pitch.Frequency("C3"), Landing, hold, 0.8f, 0.3f);

        string[] sparkle = ["C6", "E6", "G6", "C7", "E7"];
        for (var i = 0; i < sparkle.Length; i++)
        {
            OneShot.Place(dry, glockenspiel, Pitch.Frequency(sparkle[i]), Landing + 0.06 + i * 0.07, 0.1, 0.7f, 0.16f);
        }

        var room = BufferProcessing.ProcessOnce(dry, new Reverb(1.0, rate));
        dry.Mix(room, 0, 0.35f, wrap: false);
        return OneShot.Finish(dry, 0.8f, fadeOut: 0.25);
    }
}
