namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Damped feedback comb returning the wet signal: an echo on its own, the building block of the reverb's tail.</summary>
public sealed class CombFilter : ISampleProcessor
{
    private readonly float[] _line;
    private readonly float _feedback;
    private readonly OnePoleLowPass _damping;
    private int _position;

    public CombFilter(int delaySamples, double feedback, double dampingCutoff, int sampleRate)
    {
        _line = new float[delaySamples];
        _feedback = (float)feedback;
        _damping = new OnePoleLowPass(dampingCutoff, sampleRate);
    }

    public float Process(float input)
    {
        var output = _line[_position];
        _line[_position] = input + _damping.Process(output) * _feedback;
        _position = (_position + 1) % _line.Length;
        return output;
    }
}
