namespace Tessel.Audio;

/// <summary>Decides whether a sound may start now, must wait, or is dropped, given what already plays.</summary>
public interface IStartControl
{
    StartControl.Result Update(IPlayingList list, SoundInfo info);
}
