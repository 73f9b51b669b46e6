namespace Plinkora.Tools.SoundSynth.Music;

/// <summary>One event of a part, placed in beats. Percussion ignores <see cref="Frequency"/>.</summary>
public readonly record struct Note(double StartBeat, double LengthBeats, double Frequency, float Velocity);
