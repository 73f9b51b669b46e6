namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Damped feedback comb returning the wet signal: an echo on its own, the building block of the reverb's tail.</summary>
public sealed class CombFilter : ISampleProcessor
{
    private readonly float[] m_Line;
    private readonly float m_Feedback;
    private readonly OnePoleLowPass m_Damping;
    private int m_Position;

    public CombFilter(int delaySamples, double feedback, double dampingCutoff, int sampleRate)
    {
        m_Line = new float[delaySamples];
        m_Feedback = (float)feedback;
        m_Damping = new OnePoleLowPass(dampingCutoff, sampleRate);
    }

    public float Process(float input)
    {
        var output = m_Line[m_Position];
        m_Line[m_Position] = input + m_Damping.Process(output) * m_Feedback;
        m_Position = (m_Position + 1) % m_Line.Length;
        return output;
    }
}
