namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Cheap smoothing filter, used for reverb damping and for turning noise into slow random drift.</summary>
public sealed class OnePoleLowPass
{
    private readonly float m_Coefficient;
    private float m_State;

    public OnePoleLowPass(double cutoff, int sampleRate)
    {
        m_Coefficient = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate));
    }

    public float Process(float input)
    {
        m_State += m_Coefficient * (input - m_State);
        return m_State;
    }
}
