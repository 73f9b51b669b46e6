namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Schroeder all-pass diffuser: smears the comb echoes into a smooth tail without colouring the tone.</summary>
public sealed class AllPassFilter : ISampleProcessor
{
    private readonly float[] m_Line;
    private readonly float m_Gain;
    private int m_Position;

    public AllPassFilter(int delaySamples, double gain)
    {
        m_Line = new float[delaySamples];
        m_Gain = (float)gain;
    }

    public float Process(float input)
    {
        var delayed = m_Line[m_Position];
        var stored = input + delayed * m_Gain;
        m_Line[m_Position] = stored;
        m_Position = (m_Position + 1) % m_Line.Length;
        return delayed - stored * m_Gain;
    }
}
