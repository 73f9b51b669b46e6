/*
 * Drives the system UI's fader frame by frame and checks its image and the order of its callbacks.
 * The tests count in frames of a sixtieth of a second, so a fade of 0.2 seconds takes about 12
 * steps. Callbacks write their names to m_Calls, and that list is compared whole, which catches a
 * missing, repeated or misplaced call.
 */
using Engine;
using Engine.UI;

namespace App.Tests.Panels;

public sealed class FaderTests : IDisposable
{
    private readonly AppUIWorld m_World = new();
    private readonly List<string> m_Calls = [];

    public void Dispose() => m_World.Dispose();

    private Fader Fader => m_World.Fader;

    private Image Image => Fader.Image!;

    [Fact]
    public void The_fader_is_a_service_and_starts_clear_and_letting_touches_through()
    {
        Assert.Same(Fader, Tessel.ServInject.ServInjector.Resolve<IFader>());
        Assert.Same(m_World.Fill, Tessel.ServInject.ServInjector.Resolve<IFill>());
        Assert.Same(m_World.System, Tessel.ServInject.ServInjector.Resolve<ISystemUI>());
        Assert.Equal(0f, Image.Color.A);
        Assert.False(Image.RaycastTarget);
        Assert.False(Image.GameObject.ActiveSelf);
    }

    [Fact]
    public void Out_covers_the_screen_over_its_duration_and_then_keeps_catching_touches_until_in()
    {
        // A null colour ends up as black, as asserted below. Six steps are half of the twelve,
        // hence alpha 0.5; after 11 the callback must still be waiting, and the 13th step leaves a
        // frame to spare for rounding.
        Fader.Out(0.2f, null, () => m_Calls.Add("out"));
        m_World.Host.Step(6);
        Assert.Equal(0.5f, Image.Color.A, 2);
        m_World.Host.Step(5);
        Assert.Empty(m_Calls);
        m_World.Host.Step(2);

        Assert.Equal(["out"], m_Calls);
        Assert.Equal(Color.Black, Image.Color);
        Assert.True(Image.RaycastTarget);
        Assert.True(Image.GameObject.ActiveSelf);

        Fader.In(0.2f, null, () => m_Calls.Add("in"));
        m_World.Host.Step(13);
        Assert.Equal(["out", "in"], m_Calls);
        Assert.Equal(0f, Image.Color.A);
        Assert.False(Image.RaycastTarget);
        Assert.False(Image.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The second call adds only its callback: its colour and its one-second duration are dropped.
    /// After 3 + 8 = 11 frames nothing has ended, and after 13 both callbacks have run, where a
    /// full second would need 60.
    /// </summary>
    [Fact]
    public void A_second_out_joins_the_running_one_and_both_are_called_back_in_order_when_it_ends()
    {
        Fader.Out(0.2f, Color.White, () => m_Calls.Add("first"));
        m_World.Host.Step(3);
        Fader.Out(1f, Color.Red, () => m_Calls.Add("second"));
        m_World.Host.Step(8);
        Assert.Empty(m_Calls);

        m_World.Host.Step(2);

        Assert.Equal(["first", "second"], m_Calls);
        Assert.Equal(Color.White, Image.Color);
        Assert.False(Fader.IsFading);
    }

    [Fact]
    public void In_during_out_calls_the_out_back_at_once_and_starts_from_the_alpha_reached()
    {
        Fader.Out(0.2f, null, () => m_Calls.Add("out"));
        m_World.Host.Step(6);
        var reached = Image.Color.A;

        Fader.In(0.2f, null, () => m_Calls.Add("in"));

        // Checked before any frame runs: the interrupted fade's callback comes from inside the In
        // call, and the alpha has not jumped to 0 or 1.
        Assert.Equal(["out"], m_Calls);
        Assert.Equal(reached, Image.Color.A);
        m_World.Host.Step();
        Assert.True(Image.Color.A < reached);
        m_World.Host.Step(13);
        Assert.Equal(["out", "in"], m_Calls);
        Assert.Equal(0f, Image.Color.A);
    }

    [Fact]
    public void A_fade_of_no_time_arrives_on_the_next_frame()
    {
        Fader.Out(0f, null, () => m_Calls.Add("out"));
        // Even with no duration the callback is not run inside Out itself, so a caller can finish
        // its own work first.
        Assert.Empty(m_Calls);

        m_World.Host.Step();

        Assert.Equal(["out"], m_Calls);
        Assert.Equal(1f, Image.Color.A);
    }

    [Fact]
    public void A_callback_may_start_the_next_fade_at_once()
    {
        Fader.Out(0.1f, null, () =>
        {
            m_Calls.Add("out");
            Fader.In(0.1f, null, () => m_Calls.Add("in"));
        });

        // Two fades of about 6 frames each fit well within 20. The fader must accept In while it
        // is still calling back from Out, and must not overwrite the new fade's state afterwards.
        m_World.Host.Step(20);

        Assert.Equal(["out", "in"], m_Calls);
        Assert.Equal(0f, Image.Color.A);
        Assert.False(Image.RaycastTarget);
        Assert.False(Fader.IsFading);
    }
}
