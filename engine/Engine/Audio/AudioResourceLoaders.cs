using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>Teaches the resource loader audio: "Audio/SE/se_0001" finds se_0001.wav, .ogg or .qoa; mixers are *.mixer.json.</summary>
internal static class AudioResourceLoaders
{
    public static readonly string[] ClipExtensions = [".wav", ".ogg", ".qoa"];

    public static readonly string[] MixerExtensions = [".mixer.json"];

    // Resources.Load<AudioClip> names the type without touching it, so nothing of ours would run first otherwise.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine assembly must register its own content loaders before any load.")]
    internal static void Register()
    {
        Resources.RegisterLoader<AudioClip>(ClipExtensions, static (full, path) => AudioClip.Load(full, Path.GetFileName(path)));
        Resources.RegisterLoader<AudioMixer>(MixerExtensions, static (full, path) => AudioMixer.FromJson(File.ReadAllText(full), Path.GetFileName(path), full));
    }
}
