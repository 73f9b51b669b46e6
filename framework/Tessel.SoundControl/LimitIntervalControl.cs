using Engine;

namespace Tessel.Audio;

/// <summary>
/// Keeps copies of a sound at least an interval apart; an early copy waits, drawing on a wait budget that belongs to
/// the control and is never refilled, so once it is spent every early copy is dropped.
/// </summary>
public sealed class LimitIntervalControl(float interval, float waitTime) : StartControl
{
    private readonly float m_Interval = interval;
    private float m_WaitTime = waitTime;

    /// <summary>What is left of the wait budget, in unscaled seconds.</summary>
    public float RemainingWait => m_WaitTime;

    public override Result Update(IPlayingList list, SoundInfo info)
    {
        if (Time.TimeSinceStart - list.GetLastPlayStartTime(info.ControlId) >= m_Interval)
        {
            return Result.Start;
        }

        m_WaitTime -= Time.UnscaledDeltaTime;
        return m_WaitTime > 0f ? Result.Wait : Result.Reject;
    }
}
