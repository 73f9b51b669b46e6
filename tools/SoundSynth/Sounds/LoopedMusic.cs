using Plinkora.Tools.SoundSynth.Core;
using Plinkora.Tools.SoundSynth.Dsp;
using Plinkora.Tools.SoundSynth.Music;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>
/// Music pipeline: compose a song, render it as a periodic loop at the full rate, halve the rate circularly (so the
/// anti-alias filter also reads across the loop point) and master it with the memoryless limiter, which keeps it periodic.
/// </summary>
public abstract class LoopedMusic : ISound
{
    public const int RenderRate = 44100;

    public abstract string RelativePath { get; }

    public bool IsLoop => true;

    protected virtual float TargetPeak => 0.85f;

    public AudioBuffer Render()
    {
        var full = new LoopRenderer(RenderRate).Render(Compose());
        var stored = Decimator.Halve(full, periodic: true);
        Mastering.Finish(stored, TargetPeak);
        return stored;
    }

    protected abstract Song Compose();

    /// <summary>Repeats a phrase text <paramref name="count"/> times, for ostinato parts written one bar at a time.</summary>
    protected static string Repeat(string bar, int count) => string.Join(' ', Enumerable.Repeat(bar, count));
}
