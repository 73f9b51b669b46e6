namespace Tessel.Audio;

/// <summary>Cuts every playing copy of a sound so the newest one is heard alone.</summary>
public sealed class LateArrivalPriorityControl(float fadeTime) : StartControl
{
    // Authored with the asset; the cut is immediate, so the fade is kept only to round-trip the data.
    private readonly float m_FadeTime = fadeTime;

    public float FadeTime => m_FadeTime;

    public override Result Update(IPlayingList list, SoundInfo info)
    {
        list.StopAll(info.ControlId);
        return Result.Start;
    }
}
