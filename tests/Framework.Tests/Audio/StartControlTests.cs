/*
 * Tests the start controls, the rules that decide whether a further copy of a sound may start
 * while others with the same control id play. Each test attaches a control to a sound, plays it
 * through one player on the shared list, and steps frames to see which copies survive. A copy told
 * to wait stays in the list as a request and is asked about again on later frames. The interval
 * control holds its remaining wait itself, so copies using one control draw on the same allowance.
 */
using Engine;
using Tessel.Audio;

namespace Framework.Tests.Audio;

public sealed class StartControlTests : IDisposable
{
    private readonly AudioWorld m_World = new();
    private readonly PlayingList m_List;
    private readonly SoundPlayerImpl m_Player;

    public StartControlTests()
    {
        m_Player = new SoundPlayerImpl(new ManualProvider());
        m_List = m_Player.PlayingList;

        // Game time starts at 0 and a list with no copy reports a last start of 0, so run past any interval first.
        m_World.StepSeconds(1f);
    }

    /// <summary>
    /// What can become of a second copy under an interval control: refused once its wait is spent,
    /// started when the interval ends, or started without waiting.
    /// </summary>
    public enum Outcome
    {
        Rejected,
        StartsAfterWait,
        StartsAtOnce,
    }

    public void Dispose()
    {
        // The player goes first, while the world that its list lives in still exists.
        m_Player.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// LateArrivalPriority is the one kind here that ends the first copy, which turns invalid
    /// within a frame despite its 0.3 s fade. Being refused or replaced by a control is not an
    /// error, so Error stays null for both copies.
    /// </summary>
    [Theory]
    [InlineData(StartControl.Type.LimitCount, 1f, false, true)]
    [InlineData(StartControl.Type.LimitCount, 2f, true, true)]
    [InlineData(StartControl.Type.FirstComeFirstServed, 0f, false, true)]
    [InlineData(StartControl.Type.LateArrivalPriority, 0.3f, true, false)]
    [InlineData(StartControl.Type.None, 0f, true, true)]
    public void A_second_copy_while_the_first_plays(StartControl.Type type, float prm1, bool secondPlays, bool firstGoesOn)
    {
        var info = AudioWorld.Sound("copy", 2f, StartControl.Create(type, prm1, 0f));
        var first = (PlayingSoundContext)m_Player.PlayHandle(info);
        m_World.Host.Step();
        var second = (PlayingSoundContext)m_Player.PlayHandle(info);
        m_World.Host.Step();

        Assert.Equal(firstGoesOn, first.IsValid);
        Assert.Equal(secondPlays, second.IsValid);
        Assert.Equal((firstGoesOn ? 1 : 0) + (secondPlays ? 1 : 0), m_List.GetCount("copy"));
        Assert.Null(second.Error);
        Assert.Null(first.Error);
    }

    /// <summary>
    /// No frame passes between the plays, so the third "door" is refused only if the two just
    /// appended are counted. "bell" uses the same control object yet still starts, as its id has
    /// its own count.
    /// </summary>
    [Fact]
    public void Copies_are_counted_by_control_id_including_copies_appended_this_frame()
    {
        var control = StartControl.Create(StartControl.Type.LimitCount, 2f, 0f);
        var a = AudioWorld.Sound("door", 2f, control);
        var other = AudioWorld.Sound("bell", 2f, control);

        m_Player.Play(a);
        m_Player.Play(a);
        m_Player.Play(a);
        m_Player.Play(other);
        m_World.Host.Step();

        Assert.Equal(2, m_List.GetCount("door"));
        Assert.Equal(1, m_List.GetCount("bell"));
    }

    /// <summary>
    /// With a request at 0.1 s, a 0.2 s wait runs out near 0.3 s, before the 0.5 s interval ends,
    /// so the copy is rejected. A 1 s wait lasts until 0.5 s and the copy starts then. A request at
    /// 0.6 s is already past the interval.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.1f, Outcome.Rejected)]
    [InlineData(1.0f, 0.1f, Outcome.StartsAfterWait)]
    [InlineData(0.2f, 0.6f, Outcome.StartsAtOnce)]
    public void Limit_interval_of_half_a_second(float waitTime, float requestAfter, Outcome outcome)
    {
        var control = (LimitIntervalControl)StartControl.Create(StartControl.Type.LimitInterval, 0.5f, waitTime)!;
        var info = AudioWorld.Sound("tap", 5f, control);
        m_Player.Play(info);
        m_World.Host.Step();
        var firstStart = AudioWorld.Playing(m_List)[0].PlayStartTime;
        // The frame stepped after the first play already counts towards requestAfter, so it is
        // subtracted.
        m_World.StepSeconds(requestAfter - m_World.Host.Delta);

        var second = (PlayingSoundContext)m_Player.PlayHandle(info);

        if (outcome == Outcome.StartsAtOnce)
        {
            Assert.Equal(0, m_List.RequestCount);
            m_World.Host.Step();
            Assert.Equal(2, m_List.GetCount("tap"));
            return;
        }

        Assert.Equal(1, m_List.RequestCount);
        Assert.True(second.IsLoading);
        var waited = 0;
        while (m_List.RequestCount > 0 && waited < 120)
        {
            m_World.Host.Step();
            waited++;
        }

        if (outcome == Outcome.Rejected)
        {
            // 0.2 s of unscaled time in all, the first ask included.
            Assert.InRange(waited, m_World.Frames(0.2f) - 2, m_World.Frames(0.2f) + 1);
            Assert.Equal(1, m_List.GetCount("tap"));
            Assert.False(second.IsValid);
            Assert.True(control.RemainingWait <= 0f);
        }
        else
        {
            Assert.Equal(2, m_List.GetCount("tap"));
            Assert.True(second.IsValid);
            Assert.InRange(Time.TimeSinceStart - firstStart, 0.5f - 1e-4f, 0.5f + m_World.Host.Delta);
            // Waiting from about 0.1 s to 0.5 s uses 0.4 s of the 1 s allowance and leaves roughly
            // 0.6 s.
            Assert.InRange(control.RemainingWait, 0.5f, 0.7f);
        }
    }

    /// <summary>
    /// The second copy uses up the control's 0.1 s and is rejected. A copy that starts normally
    /// later does not restore it, so the last one is refused inside PlayHandle without ever
    /// becoming a request.
    /// </summary>
    [Fact]
    public void A_spent_interval_wait_is_never_refilled_so_later_early_copies_are_rejected_at_once()
    {
        var info = AudioWorld.Sound("tap", 5f, StartControl.Create(StartControl.Type.LimitInterval, 0.5f, 0.1f));
        m_Player.Play(info);
        m_World.Host.Step();
        m_Player.Play(info);
        m_World.StepSeconds(0.2f);
        Assert.Equal(0, m_List.RequestCount);

        // Long after the first copy the interval has passed: it starts, and the next early copy has no wait left.
        m_World.StepSeconds(1f);
        m_Player.Play(info);
        m_World.Host.Step();
        var early = (PlayingSoundContext)m_Player.PlayHandle(info);

        Assert.Equal(0, m_List.RequestCount);
        Assert.False(early.IsValid);
        Assert.Equal(2, m_List.GetCount("tap"));
    }

    [Fact]
    public void Create_keeps_the_parameters_of_each_kind()
    {
        Assert.Null(StartControl.Create(StartControl.Type.None, 1f, 1f));
        // An undefined kind is treated like None and gives no control, not an exception.
        Assert.Null(StartControl.Create((StartControl.Type)99, 1f, 1f));
        Assert.Equal(0.75f, Assert.IsType<LimitIntervalControl>(StartControl.Create(StartControl.Type.LimitInterval, 0.5f, 0.75f)).RemainingWait);
        Assert.Equal(0.3f, Assert.IsType<LateArrivalPriorityControl>(StartControl.Create(StartControl.Type.LateArrivalPriority, 0.3f, 0f)).FadeTime);
        Assert.IsType<FirstComeFirstServedControl>(StartControl.Create(StartControl.Type.FirstComeFirstServed, 0f, 0f));
    }
}
