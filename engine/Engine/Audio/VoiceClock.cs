namespace Engine.Audio;

/// <summary>
/// Where a voice would be if it were heard: sample frames advanced by real time times pitch.
/// The null device runs on it alone; the Raylib device uses it for sounds whose native position cannot be read.
/// </summary>
internal struct VoiceClock
{
    /// <summary>Position in sample frames; fractional so slow pitches do not stall on rounding.</summary>
    public double Position;

    /// <summary>Advances; false when a non-looping voice ran off either end (the position is then back at 0).</summary>
    public bool Advance(float seconds, float pitch, int frequency, int samples, bool loop)
    {
        if (samples <= 0)
        {
            Position = 0;
            return false;
        }

        Position += (double)seconds * pitch * frequency;
        if (Position >= samples || Position < 0)
        {
            if (!loop)
            {
                Position = 0;
                return false;
            }

            Position %= samples;
            if (Position < 0)
            {
                Position += samples;
            }
        }

        return true;
    }

    public readonly int Sample => (int)Position;
}
