using Engine.Audio;
using Tessel.Audio;
using Tessel.Audio.SoundManagement;

namespace Harness;

/// <summary>
/// A sound manager that loads nothing: every effect is a short silent clip made on the spot, named in a list when
/// the caller wants to hear which were asked for, and music never loads.
/// </summary>
public static class SoundFakes
{
    /// <summary>Starts the thread's sound manager over recording effects; a null list records nothing.</summary>
    public static void Install(List<string>? gameEffects = null, List<string>? uiEffects = null, List<string>? jingles = null, AudioMixer? mixer = null) =>
        SoundManager.Initialize(Config(gameEffects, uiEffects, jingles, mixer));

    public static Config Config(List<string>? gameEffects = null, List<string>? uiEffects = null, List<string>? jingles = null, AudioMixer? mixer = null) => new()
    {
        Mixer = mixer,
        BgmProvider = new SilentMusic(),
        GameSeProvider = new RecordingSounds(gameEffects),
        UISEProvider = new RecordingSounds(uiEffects),
        JingleProvider = new RecordingSounds(jingles),
        VoiceProvider = new RecordingSounds(null),
    };

    /// <summary>A mixer with the two volume parameters the menu moves.</summary>
    public static AudioMixer VolumeMixer()
    {
        var mixer = new AudioMixer();
        mixer.ExposeParameter(SoundManager.BgmParam, mixer.AddGroup("Music"));
        mixer.ExposeParameter(SoundManager.SeParam, mixer.AddGroup("Effects"));
        return mixer;
    }

    /// <summary>Answers every effect at once with a tenth of a second of silence, noting its name.</summary>
    public sealed class RecordingSounds(List<string>? record) : ISoundProvider<string>
    {
        public AudioMixerGroup? MixerGroup => null;

        public string GetCacheKey(string prm) => prm;

        public bool Load(string prm, Action<SoundInfo?, Exception?> onComplete)
        {
            record?.Add(prm);
            onComplete(new SoundInfo { Clip = AudioClip.Create(prm, 4410, 1, 44100), ControlId = prm }, null);
            return true;
        }
    }

    /// <summary>Music that never loads.</summary>
    public sealed class SilentMusic : IMusicProvider<string>
    {
        public AudioMixerGroup? MixerGroup => null;

        public bool Load(string prm, Action<MusicInfo?, Exception?> onComplete) => false;
    }
}
