using Plinkora.Tools.SoundSynth.Dsp;

namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>One oscillator of a <see cref="SubtractiveSynth"/> voice, relative to the played note.</summary>
public sealed record OscillatorLayer(Waveform Waveform, float Level)
{
    public double DetuneCents { get; init; }

    public int OctaveShift { get; init; }

    public double PulseWidth { get; init; } = 0.5;

    /// <summary>Start phase (0..1); spreading detuned layers avoids an identical bump at every attack.</summary>
    public double StartPhase { get; init; }
}
