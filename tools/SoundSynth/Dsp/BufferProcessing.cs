using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Dsp;

/// <summary>Runs a stateful effect over a whole buffer, either as a one-shot or as one period of an endless loop.</summary>
public static class BufferProcessing
{
    /// <summary>The buffer is a one-shot sound: the effect starts from silence.</summary>
    public static AudioBuffer ProcessOnce(AudioBuffer input, ISampleProcessor processor)
    {
        var output = new AudioBuffer(input.SampleRate, input.Length);
        for (var i = 0; i < input.Length; i++)
        {
            output.Samples[i] = processor.Process(input.Samples[i]);
        }

        return output;
    }

    /// <summary>
    /// The buffer is one period of a loop. Feeding it through the effect several times lets delay lines and feedback fill
    /// with the loop's own end; keeping only the last pass gives the periodic steady state, so echoes and reverb of the
    /// final bars ring on under the first bars and the loop point is inaudible.
    /// </summary>
    public static AudioBuffer ProcessPeriodic(AudioBuffer input, ISampleProcessor processor, int warmUpPasses = 2)
    {
        for (var pass = 0; pass < warmUpPasses; pass++)
        {
            foreach (var sample in input.Samples)
            {
                processor.Process(sample);
            }
        }

        return ProcessOnce(input, processor);
    }
}
