using Plinkora.Tools.SoundSynth.Instruments;

namespace Plinkora.Tools.SoundSynth.Music;

/// <summary>One part of a song: an instrument, its notes and its place in the mix.</summary>
public sealed record Track(string Name, IInstrument Instrument, IReadOnlyList<Note> Notes)
{
    public float Gain { get; init; } = 1f;

    /// <summary>Fraction of each written length the key is held; below 1 gives detached, bouncier playing.</summary>
    public double Articulation { get; init; } = 1.0;

    public float EchoSend { get; init; }

    public float ReverbSend { get; init; }
}
