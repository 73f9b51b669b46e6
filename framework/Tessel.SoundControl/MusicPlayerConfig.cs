namespace Tessel.Audio;

/// <summary>How a music player is made.</summary>
public sealed class MusicPlayerConfig
{
    /// <summary>Entries below the top of the stack keep their loaded track.</summary>
    public bool IsCacheInfoInStack { get; set; }

    /// <summary>Idle music objects kept for reuse.</summary>
    public int MaxPoolCount { get; set; } = 2;
}
