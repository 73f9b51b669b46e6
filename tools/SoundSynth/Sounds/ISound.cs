using Plinkora.Tools.SoundSynth.Core;

namespace Plinkora.Tools.SoundSynth.Sounds;

/// <summary>One file the tool produces.</summary>
public interface ISound
{
    /// <summary>Path below the game's resource folder, extension included ("Audio/SE/se_0001.wav").</summary>
    string RelativePath { get; }

    /// <summary>True for music that the game repeats: its last sample must lead straight into its first.</summary>
    bool IsLoop { get; }

    AudioBuffer Render();
}
