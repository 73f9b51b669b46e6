namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>A stateful one-sample-in, one-sample-out effect (echo, reverb).</summary>
public interface ISampleProcessor
{
    float Process(float input);
}
