namespace Tessel.Audio;

/// <summary>Drops a sound while any copy of it plays.</summary>
public sealed class FirstComeFirstServedControl : StartControl
{
    public override Result Update(IPlayingList list, SoundInfo info) =>
        list.GetCount(info.ControlId) > 0 ? Result.Reject : Result.Start;
}
