namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Schroeder all-pass diffuser: smears the comb echoes into a smooth tail without colouring the tone.</summary>
public sealed class AllPassFilter : ISampleProcessor
{
    private readonly float[] _line;
    private readonly float _gain;
    private int _position;

    public AllPassFilter(int delaySamples, double gain)
    {
        _line = new float[delaySamples];
        _gain = (float)gain;
    }

    public float Process(float input)
    {
        var delayed = _line[_position];
        var stored = input + delayed * _gain;
        _line[_position] = stored;
        _position = (_position + 1) % _line.Length;
        return delayed - stored * _gain;
    }
}
