namespace Tessel.Audio.SoundManagement;

/// <summary>Voices: one sound player with a cache of its own that makes extra objects when the pool is full.</summary>
public sealed class VoiceController
{
    private readonly SoundPlayerImpl<string> m_Player;

    public VoiceController(Config config)
    {
        ArgumentNullException.ThrowIfNull(config);
        m_Player = SoundControl.CreatePlayer(config.VoiceProvider, new SoundPlayerConfig { IsCreateIfNotEnough = true });
    }

    public SoundPlayerImpl<string> Player => m_Player;

    public IPlayingSoundContext Play(string prm) => m_Player.PlayHandle(prm);

    public IPlayingSoundContext Play(SoundInfo info) => m_Player.PlayHandle(info);

    public void PlayOneShot(string prm) => m_Player.Play(prm);

    public void PlayOneShot(SoundInfo info) => m_Player.Play(info);

    public void Release() => m_Player.Dispose();
}
