namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Cheap smoothing filter, used for reverb damping and for turning noise into slow random drift.</summary>
public sealed class OnePoleLowPass
{
    private readonly float _coefficient;
    private float _state;

    public OnePoleLowPass(double cutoff, int sampleRate)
    {
        _coefficient = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate));
    }

    public float Process(float input)
    {
        _state += _coefficient * (input - _state);
        return _state;
    }
}
