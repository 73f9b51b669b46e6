namespace Tessel.Audio.SoundManagement;

/// <summary>
/// Custom loading for the sound manager's providers, given the resource path; each returns true when it took the
/// request and false to let the provider load it itself.
/// </summary>
public interface ISoundLoader
{
    bool LoadMusic(string path, Action<MusicInfo?, Exception?> onLoad);

    bool LoadSound(string path, Action<SoundInfo?, Exception?> onLoad);

    bool LoadVoice(string path, Action<SoundInfo?, Exception?> onLoad);
}
