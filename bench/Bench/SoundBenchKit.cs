/*
 * Builds a sound configuration that reads no audio files: every clip is made in code. Config
 * creates a mixer with a music and an effects group, then hands each group to its provider. Both
 * providers invoke the callback before Load returns, so no load is left pending between frames.
 * One effects provider fills the game, UI, jingle and voice slots, which therefore share its
 * clips.
 */
using Engine.Audio;
using Tessel.Audio;
using Tessel.Audio.SoundManagement;

namespace Bench;

/// <summary>A sound manager over code-made sounds so long (weeks at a low rate) that nothing ends however many frames are measured.</summary>
internal static class SoundBenchKit
{
    public static Config Config()
    {
        var mixer = new AudioMixer("BenchMixer");
        mixer.ExposeParameter("CONFIG_BGM", mixer.AddGroup("BGM"));
        mixer.ExposeParameter("CONFIG_SE", mixer.AddGroup("SE"));
        var effects = new InstantSounds(mixer.FindGroup("SE"));
        return new Config
        {
            Mixer = mixer,
            BgmProvider = new InstantMusic(mixer.FindGroup("BGM")),
            GameSeProvider = effects,
            UISEProvider = effects,
            JingleProvider = effects,
            VoiceProvider = effects,
        };
    }

    /// <summary>
    /// int.MaxValue samples at 1000 a second last 2,147,483 seconds, about 24.8 days.
    /// </summary>
    private static AudioClip Endless(string name) => AudioClip.Create(name, int.MaxValue, 1, 1000);

    private sealed class InstantSounds(AudioMixerGroup? group) : ISoundProvider<string>
    {
        private readonly Dictionary<string, SoundInfo> m_Loaded = [];

        public AudioMixerGroup? MixerGroup => group;

        public string GetCacheKey(string prm) => prm;

        public bool Load(string prm, Action<SoundInfo?, Exception?> onComplete)
        {
            // Only the first load of a name creates a clip; later loads hand back the same
            // SoundInfo.
            if (!m_Loaded.TryGetValue(prm, out var info))
            {
                info = new SoundInfo { Clip = Endless(prm), ControlId = prm };
                m_Loaded.Add(prm, info);
            }

            onComplete(info, null);
            return true;
        }
    }

    private sealed class InstantMusic(AudioMixerGroup? group) : IMusicProvider<string>
    {
        public AudioMixerGroup? MixerGroup => group;

        public bool Load(string prm, Action<MusicInfo?, Exception?> onComplete)
        {
            onComplete(new MusicInfo { Clip = Endless(prm) }, null);
            return true;
        }
    }
}
