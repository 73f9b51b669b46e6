using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>How a Raylib voice makes its sound.</summary>
internal enum RaylibVoiceMode : byte
{
    /// <summary>The clip could not be decoded (or was made in code): only the clock runs.</summary>
    Silent,

    /// <summary>A sound alias over the clip's decoded samples; cheap, overlapping, but not seekable.</summary>
    Sound,

    /// <summary>A music stream decoded as it plays: long clips, seamless loops and seeks.</summary>
    Stream,
}

/// <summary>A clip loaded into the Raylib device, with idle aliases and streams kept for reuse.</summary>
internal sealed class RaylibAudioClipRecord(string? path, AudioClipInfo info, bool streamed)
{
    public string? Path { get; } = path;

    public AudioClipInfo Info { get; } = info;

    /// <summary>Long clips are streamed rather than decoded whole into memory.</summary>
    public bool Streamed { get; } = streamed;

    public bool Silent { get; set; }

    /// <summary>The decoded samples that aliases share (short clips only).</summary>
    public Sound Base { get; set; }

    public bool HasBase { get; set; }

    public Stack<Sound> IdleAliases { get; } = new();

    public Stack<Music> IdleStreams { get; } = new();
}

/// <summary>One playing slot: its clip, whichever native players it holds, its state and clock.</summary>
internal struct RaylibAudioVoice
{
    public RaylibAudioClipRecord Clip;
    public RaylibVoiceMode Mode;
    public Sound Alias;
    public bool HasAlias;
    public Music Stream;
    public bool HasStream;
    public VoiceState State;
    public VoiceClock Clock;
    public float Volume;
    public float Pitch;
    public bool Loop;
}
