namespace Tessel.Audio;

/// <summary>How a sound player is made: load time-out, pool behaviour, caching, and the list and cache it uses.</summary>
public sealed class SoundPlayerConfig
{
    /// <summary>Seconds a load may take before its sound is no longer worth playing.</summary>
    public float LoadTimeout { get; set; } = 2.0f;

    /// <summary>When the pool is exhausted, make an extra sound object instead of failing the play.</summary>
    public bool IsCreateIfNotEnough { get; set; }

    /// <summary>The pool limit the playing list is raised to (never lowered).</summary>
    public int InitMaxPoolCount { get; set; } = 12;

    /// <summary>Keep every sound loaded for a play in the cache.</summary>
    public bool IsAddCacheIfLoad { get; set; }

    /// <summary>The list to play through; null shares <see cref="SoundControl.SharedPlayingList"/>.</summary>
    public PlayingList? PlayingList { get; set; }

    /// <summary>The cache to use; null gives the player a cache of its own.</summary>
    public Cache? Cache { get; set; }
}
