namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>One vibrating mode of a struck object: frequency ratio to the fundamental, level, and decay time constant.</summary>
public readonly record struct Partial(double Ratio, double Level, double DecaySeconds);
