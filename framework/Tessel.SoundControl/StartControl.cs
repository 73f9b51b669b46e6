namespace Tessel.Audio;

/// <summary>Base of the start controls; <see cref="Create"/> makes the one an asset asks for.</summary>
public abstract class StartControl : IStartControl
{
    public enum Type
    {
        None = 0,
        LimitCount = 1,
        LimitInterval = 2,
        FirstComeFirstServed = 3,
        LateArrivalPriority = 4,
    }

    public enum Result
    {
        Start = 0,
        Wait = 1,
        Reject = 2,
    }

    /// <summary>The control for a type, or null for <see cref="Type.None"/> and unknown values.</summary>
    public static IStartControl? Create(Type type, float prm1, float prm2) => type switch
    {
        Type.LimitCount => new LimitCountControl((int)prm1),
        Type.LimitInterval => new LimitIntervalControl(prm1, prm2),
        Type.FirstComeFirstServed => new FirstComeFirstServedControl(),
        Type.LateArrivalPriority => new LateArrivalPriorityControl(prm1),
        _ => null,
    };

    public abstract Result Update(IPlayingList list, SoundInfo info);
}
