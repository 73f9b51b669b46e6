/*
 * Carries the three responses StateVariableFilter.Process computes together from one sample.
 */
namespace Plinkora.Tools.SoundSynth.Dsp;

public readonly record struct FilterOutput(float LowPass, float BandPass, float HighPass);
