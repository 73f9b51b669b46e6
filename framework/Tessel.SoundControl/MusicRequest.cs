namespace Tessel.Audio;

/// <summary>What one stack entry asks to hear: the track's parameter, its loaded track, and where it resumes.</summary>
public sealed class MusicRequest(object param)
{
    public object Param { get; } = param;

    /// <summary>The loaded track, or null until loaded or once released.</summary>
    public MusicInfo? Music { get; set; }

    /// <summary>Sample position the track resumes at; 0 is the start.</summary>
    public int Position { get; set; }
}
