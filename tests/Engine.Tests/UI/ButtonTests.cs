/*
 * Drives a Button with simulated pointer input through a headless host and checks its selection
 * state, the tint or sprite of its image, and its click count. The constructor builds a new
 * canvas, button and image for each test and runs one frame with the pointer parked off the
 * button, so tests start from the normal state. They then change the input and step the host,
 * since pointer changes reach the button only when a frame runs. Settle supplies the extra frames
 * a colour fade needs before its final tint can be compared.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// The four state colours differ from one another, so a tint assertion also proves which state
    /// produced it.
    /// </summary>
    private static readonly Color s_Normal = new(1f, 1f, 1f);
    private static readonly Color s_Highlighted = new(0.8f, 0.8f, 1f);
    private static readonly Color s_Pressed = new(0.5f, 0.5f, 0.5f);
    private static readonly Color s_Disabled = new(0.2f, 0.2f, 0.2f, 0.5f);

    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Canvas m_Canvas;
    private readonly Button m_Button;
    private readonly Image m_Image;
    private int m_Clicks;

    public ButtonTests()
    {
        m_Canvas = UITest.Canvas();
        var go = UITest.Box("Button", m_Canvas.Transform, Vector2.Zero, new Vector2(200f, 100f));
        // The image's own colour matches none of the state colours, so writing the tint into Color
        // instead of TintColor would show up in a test.
        m_Image = go.AddComponent<Image>(i => i.Color = new Color(0.9f, 0.3f, 0.3f));
        m_Button = go.AddComponent<Button>(b => b.Colors = ColorBlock.Default with
        {
            NormalColor = s_Normal,
            HighlightedColor = s_Highlighted,
            PressedColor = s_Pressed,
            DisabledColor = s_Disabled,
            FadeDuration = 0.1f,
        });
        m_Button.OnClick.AddListener(() => m_Clicks++);
        m_Host.Input.PointerPosition = new Vector2(10f, 10f);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    private Vector2 Inside => UITest.Centre(m_Button);

    private static readonly Vector2 s_Outside = new(10f, 10f);

    /// <summary>
    /// Three frames cover half of the 0.1 s fade, which makes a frame 1/60 s; ten frames are about
    /// 0.167 s and outlast it.
    /// </summary>
    private void Settle() => m_Host.Step(10);

    [Fact]
    public void States_follow_the_pointer_and_the_tint_keeps_the_graphics_own_colour()
    {
        Assert.Equal(SelectionState.Normal, m_Button.CurrentSelectionState);
        Assert.Equal(s_Normal, m_Image.TintColor);

        m_Host.Input.PointerPosition = Inside;
        m_Host.Step();
        Assert.Equal(SelectionState.Highlighted, m_Button.CurrentSelectionState);

        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        Assert.Equal(SelectionState.Pressed, m_Button.CurrentSelectionState);
        // The state switches on the frame of the press, while the tint is still fading, so its end
        // value is compared only after settling.
        Settle();
        Assert.Equal(s_Pressed, m_Image.TintColor);

        m_Host.Input.PointerHeld = false;
        m_Host.Step();
        Assert.Equal(SelectionState.Highlighted, m_Button.CurrentSelectionState);

        m_Host.Input.PointerPosition = s_Outside;
        m_Host.Step();
        Assert.Equal(SelectionState.Normal, m_Button.CurrentSelectionState);
        Settle();
        Assert.Equal(s_Normal, m_Image.TintColor);
        // After a full hover, press and release cycle the graphic's own colour is unchanged,
        // because tinting works through the separate TintColor.
        Assert.Equal(new Color(0.9f, 0.3f, 0.3f), m_Image.Color);
        Assert.Equal(1, m_Clicks);
    }

    [Fact]
    public void Colour_tint_fades_over_the_fade_duration_on_unscaled_time()
    {
        // With the time scale at zero, a fade that ran on scaled time would stay at its starting
        // colour and fail the range check below.
        Time.TimeScale = 0f;
        m_Host.Input.PointerPosition = Inside;
        m_Host.Step(3);

        // Three frames of a 0.1 s fade: half of the way from white to the highlight.
        var tint = m_Image.TintColor;
        Assert.InRange(tint.R, 0.8f + 0.001f, 1f - 0.001f);
        Assert.Equal(0.9f, tint.R, 2);
        Assert.True(m_Image.IsFading);

        // Seven frames in total make about 0.117 s, past the 0.1 s duration, so the tint must
        // equal the target exactly and the fade must have ended.
        m_Host.Step(4);
        Assert.Equal(s_Highlighted, m_Image.TintColor);
        Assert.False(m_Image.IsFading);
    }

    [Fact]
    public void Not_interactable_shows_disabled_and_ignores_the_pointer()
    {
        m_Button.Interactable = false;
        // No frame is stepped here: setting Interactable has to update the state at once.
        Assert.Equal(SelectionState.Disabled, m_Button.CurrentSelectionState);

        m_Host.Tap(Inside);
        Settle();

        Assert.Equal(0, m_Clicks);
        Assert.Equal(SelectionState.Disabled, m_Button.CurrentSelectionState);
        Assert.Equal(s_Disabled, m_Image.TintColor);

        // The tap left the pointer over the button, so enabling it goes straight to highlighted
        // rather than normal, again without a frame in between.
        m_Button.Interactable = true;
        Assert.Equal(SelectionState.Highlighted, m_Button.CurrentSelectionState);
    }

    [Fact]
    public void A_tap_clicks_once()
    {
        m_Host.Tap(Inside);
        // The extra frames would reveal a second click raised late from the same tap.
        m_Host.Step(5);
        Assert.Equal(1, m_Clicks);
    }

    [Fact]
    public void A_press_dragged_away_is_no_click_and_does_not_look_pressed()
    {
        m_Host.Input.PointerPosition = Inside;
        m_Host.Step();
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        Assert.Equal(SelectionState.Pressed, m_Button.CurrentSelectionState);

        // The pointer is still held here. Leaving the button drops the pressed look, and the
        // release outside must then raise no click.
        m_Host.Input.PointerPosition = s_Outside;
        m_Host.Step();
        Assert.Equal(SelectionState.Normal, m_Button.CurrentSelectionState);
        m_Host.Input.PointerHeld = false;
        m_Host.Step();

        Assert.Equal(0, m_Clicks);
    }

    [Fact]
    public void A_press_that_leaves_and_comes_back_still_clicks()
    {
        m_Host.Input.PointerPosition = Inside;
        m_Host.Step();
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        m_Host.Input.PointerPosition = s_Outside;
        m_Host.Step();
        // The press began on this button and was never released, so returning restores the pressed
        // state and the release counts as a click.
        m_Host.Input.PointerPosition = Inside;
        m_Host.Step();
        Assert.Equal(SelectionState.Pressed, m_Button.CurrentSelectionState);
        m_Host.Input.PointerHeld = false;
        m_Host.Step();

        Assert.Equal(1, m_Clicks);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_and_restores_the_image_sprite()
    {
        var texture = new TestTexture();
        // Three distinct sprites share one texture, and Assert.Same compares them by reference, so
        // the rectangles only need to be valid regions.
        var own = new Sprite("own", texture, new Rect(0, 0, 8, 8), new Vector2(0.5f));
        var pressed = new Sprite("pressed", texture, new Rect(8, 0, 8, 8), new Vector2(0.5f));
        var disabled = new Sprite("disabled", texture, new Rect(16, 0, 8, 8), new Vector2(0.5f));
        m_Image.Sprite = own;
        m_Button.Transition = TransitionMode.SpriteSwap;
        m_Button.SpriteState = new SpriteState { PressedSprite = pressed, DisabledSprite = disabled };
        Assert.Equal(Color.White, m_Image.TintColor);

        m_Host.Input.PointerPosition = Inside;
        m_Host.Step();
        // SpriteState has no highlighted sprite, so hovering falls back to the image's own sprite.
        Assert.Same(own, m_Image.ActiveSprite);
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        Assert.Same(pressed, m_Image.ActiveSprite);
        m_Host.Input.PointerHeld = false;
        m_Host.Step();
        Assert.Same(own, m_Image.ActiveSprite);

        m_Button.Interactable = false;
        Assert.Same(disabled, m_Image.ActiveSprite);
        // The swap shows only in ActiveSprite; Sprite keeps the assigned value, which is what lets
        // the image return to it.
        Assert.Same(own, m_Image.Sprite);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            var after = 0;
            m_Button.OnClick.RemoveAllListeners();
            // The throwing listener is added first, so the counter after it moves only if the
            // exception does not end the dispatch.
            m_Button.OnClick.AddListener(static () => throw new InvalidOperationException("boom"));
            m_Button.OnClick.AddListener(() => after++);

            m_Host.Tap(Inside);

            Assert.Equal(1, after);
            Assert.True(log.Contains(LogSeverity.Exception, "boom"));
        }
        finally
        {
            // Sinks are registered through the static Debug class, so the removal sits in a
            // finally block and runs even when an assertion throws.
            Debug.RemoveSink(log);
        }
    }

    private sealed class TestTexture() : Texture("test", 32, 8);
}
