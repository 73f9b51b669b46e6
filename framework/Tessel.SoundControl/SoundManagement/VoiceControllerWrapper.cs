namespace Tessel.Audio.SoundManagement;

/// <summary>Voices by a game-defined id: the id becomes the voice's name, the manager's controller plays it.</summary>
public abstract class VoiceControllerWrapper<T>
{
    public abstract string GetParam(T id);

    public IPlayingSoundContext Play(T id) => SoundManager.RequireVoice().Play(GetParam(id));

    public void PlayOneShot(T id) => SoundManager.RequireVoice().PlayOneShot(GetParam(id));
}
