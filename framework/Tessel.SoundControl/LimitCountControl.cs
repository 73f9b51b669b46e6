namespace Tessel.Audio;

/// <summary>Lets a sound start while fewer than a set number of its copies play.</summary>
public sealed class LimitCountControl(int count) : StartControl
{
    private readonly int m_Count = count;

    public override Result Update(IPlayingList list, SoundInfo info) =>
        list.GetCount(info.ControlId) < m_Count ? Result.Start : Result.Reject;
}
