using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>
/// Classic analogue-style voice: a few oscillators into a resonant low-pass whose cut-off follows the key and a decaying
/// envelope, shaped by an amplitude ADSR. Plucked leads, chord stabs, bass and pads are all settings of this one voice.
/// </summary>
public sealed class SubtractiveSynth : IInstrument
{
    public required IReadOnlyList<OscillatorLayer> Layers { get; init; }

    public required Adsr Amplitude { get; init; }

    /// <summary>Cut-off floor in Hz, added to <see cref="FilterKeyTracking"/> times the note frequency.</summary>
    public double FilterBase { get; init; } = 800;

    public double FilterKeyTracking { get; init; } = 1;

    /// <summary>Extra cut-off in Hz at the note's start, fading with <see cref="FilterDecay"/>: the "pluck".</summary>
    public double FilterEnvelope { get; init; }

    public double FilterDecay { get; init; } = 0.1;

    public double Resonance { get; init; } = 0.8;

    public double VibratoRate { get; init; } = 5.5;

    public double VibratoCents { get; init; }

    /// <summary>Vibrato fades in over this long, as a player's would on a held note.</summary>
    public double VibratoDelay { get; init; } = 0.3;

    /// <summary>Slow sweep of the cut-off (Hz of swing) that keeps long pad chords moving.</summary>
    public double FilterDrift { get; init; }

    public float[] Render(double frequency, double gateSeconds, float velocity, int sampleRate)
    {
        var length = (int)Math.Ceiling(Amplitude.Length(gateSeconds) * sampleRate);
        var output = new float[length];
        var oscillators = Layers
            .Select(layer => new Oscillator(layer.Waveform, sampleRate, layer.StartPhase) { PulseWidth = layer.PulseWidth })
            .ToArray();
        var ratios = Layers
            .Select(layer => Math.Pow(2, layer.OctaveShift + layer.DetuneCents / 1200.0))
            .ToArray();
        var filter = new StateVariableFilter(sampleRate);
        var totalLevel = Layers.Sum(layer => layer.Level);

        for (var i = 0; i < length; i++)
        {
            var time = (double)i / sampleRate;
            var vibratoDepth = VibratoCents * Math.Clamp(time / Math.Max(VibratoDelay, 1e-3), 0, 1);
            var vibrato = Math.Pow(2, vibratoDepth * Math.Sin(2 * Math.PI * VibratoRate * time) / 1200.0);

            var mix = 0f;
            for (var o = 0; o < oscillators.Length; o++)
            {
                mix += oscillators[o].Next(frequency * ratios[o] * vibrato) * Layers[o].Level;
            }

            mix /= totalLevel;
            var cutoff = FilterBase
                + FilterKeyTracking * frequency
                + FilterEnvelope * velocity * Math.Exp(-time / FilterDecay)
                + FilterDrift * Math.Sin(2 * Math.PI * 0.15 * time);
            var filtered = filter.LowPass(mix, cutoff, Resonance);
            output[i] = (float)(filtered * Amplitude.Level(time, gateSeconds) * velocity);
        }

        return output;
    }
}
