namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Small Schroeder-style room (parallel damped combs into series all-passes); returns the wet signal only.</summary>
public sealed class Reverb : ISampleProcessor
{
    // Mutually prime delays (in milliseconds) so the combs' echoes never line up into a metallic ring.
    private static readonly double[] s_CombDelays = [29.7, 37.1, 41.1, 43.7, 47.3, 53.9];
    private static readonly double[] s_AllPassDelays = [5.0, 1.7];

    private readonly CombFilter[] m_Combs;
    private readonly AllPassFilter[] m_AllPasses;

    public Reverb(double decaySeconds, int sampleRate, double dampingCutoff = 5000)
    {
        m_Combs = s_CombDelays
            .Select(ms =>
            {
                var delay = ms / 1000.0;
                // Feedback chosen so each comb falls by 60 dB in decaySeconds.
                var feedback = Math.Pow(10, -3 * delay / decaySeconds);
                return new CombFilter((int)Math.Round(delay * sampleRate), feedback, dampingCutoff, sampleRate);
            })
            .ToArray();
        m_AllPasses = s_AllPassDelays
            .Select(ms => new AllPassFilter((int)Math.Round(ms / 1000.0 * sampleRate), 0.6))
            .ToArray();
    }

    public float Process(float input)
    {
        var sum = 0f;
        foreach (var comb in m_Combs)
        {
            sum += comb.Process(input);
        }

        var output = sum / m_Combs.Length;
        foreach (var allPass in m_AllPasses)
        {
            output = allPass.Process(output);
        }

        return output;
    }
}
