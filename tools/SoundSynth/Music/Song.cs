namespace Plinkora.Tools.SoundSynth.Music;

/// <summary>
/// A loop of whole bars. Tempo and bar count together fix the loop length; choose tempos whose beat is a whole number
/// of samples at both the render and the stored rate so the loop lands exactly on a sample boundary.
/// </summary>
public sealed record Song(string Name, double Tempo, int Bars, IReadOnlyList<Track> Tracks)
{
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Echo delay in beats (0 for no echo bus).</summary>
    public double EchoBeats { get; init; }

    public double EchoFeedback { get; init; } = 0.3;

    public double ReverbSeconds { get; init; } = 1.2;

    public double SecondsPerBeat => 60.0 / Tempo;

    public int TotalBeats => Bars * BeatsPerBar;
}
