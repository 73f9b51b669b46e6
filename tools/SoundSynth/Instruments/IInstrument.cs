namespace Plinkora.Tools.SoundSynth.Instruments;

/// <summary>Turns one note into samples, release tail included. Percussion may ignore the frequency.</summary>
public interface IInstrument
{
    float[] Render(double frequency, double gateSeconds, float velocity, int sampleRate);
}
