using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Tests.Panels;

public sealed class ButtonTests : IDisposable
{
    private readonly AppUIWorld m_World = new(sound: true);
    private readonly Canvas m_Canvas;
    private int m_Clicks;

    public ButtonTests()
    {
        m_Canvas = DefaultControls.CreateCanvas("Screen", UIStyle.ReferenceResolution);
    }

    public void Dispose() => m_World.Dispose();

    private PushInButton Button(TransitionMode mode = TransitionMode.SpriteSwap)
    {
        var b = UIStyle.Button(m_Canvas.Transform, "Button", "Go", new Vector2(200, 80), UIStyle.Blue);
        b.Transition = mode;
        b.OnClick.AddListener(() => m_Clicks++);
        m_World.Host.Step();
        return b;
    }

    private static Graphic Face(Button b) => b.Transform.Find("Face")!.GameObject.GetComponent<Graphic>()!;

    private static Graphic Label(Button b) => b.Transform.Find("Text")!.GameObject.GetComponent<Graphic>()!;

    [Fact]
    public void Holding_a_push_in_button_sinks_and_greys_everything_but_its_own_image_and_release_restores_it()
    {
        var b = Button();
        var label = Label(b);
        var rest = label.RectTransform.AnchoredPosition;

        m_World.Host.Input.PointerPosition = Hand.Centre(b);
        m_World.Host.Step();
        m_World.Host.Input.PointerHeld = true;
        m_World.Host.Step();

        // Pressed pieces grey to 80 %, the button's own image stays white, disabled ones grey to half.
        Assert.Equal(rest + new Vector2(0f, -2f), label.RectTransform.AnchoredPosition);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), label.TintColor);
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), Face(b).TintColor);
        Assert.Equal(Color.White, b.TargetGraphic!.TintColor);

        m_World.Host.Input.PointerHeld = false;
        m_World.Host.Step();
        Assert.Equal(rest, label.RectTransform.AnchoredPosition);
        Assert.Equal(Color.White, label.TintColor);

        b.Interactable = false;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), b.TargetGraphic.TintColor);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), label.TintColor);
        Assert.Equal(rest, label.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void In_colour_tint_mode_every_other_graphic_fades_to_the_state_tint_on_unscaled_time()
    {
        var b = Button(TransitionMode.ColorTint);
        b.Colors = ColorBlock.Default with { PressedColor = new Color(0.4f, 0.5f, 0.6f, 0.5f), ColorMultiplier = 2f, FadeDuration = 0.1f };
        Time.TimeScale = 0f;

        m_World.Host.Input.PointerPosition = Hand.Centre(b);
        m_World.Host.Step();
        m_World.Host.Input.PointerHeld = true;
        m_World.Host.Step();
        Assert.True(Label(b).IsFading);
        m_World.Host.Step(7);

        Assert.Equal(new Color(0.8f, 1f, 1.2f, 1f), Label(b).TintColor);
        Assert.Equal(new Color(0.8f, 1f, 1.2f, 1f), Face(b).TintColor);
    }

    [Fact]
    public void The_press_scale_shrinks_on_unscaled_time_springs_back_and_the_held_button_still_clicks()
    {
        var b = Button();
        var anim = b.GetComponent<UIButtonScaleAnimation>()!;
        Time.TimeScale = 0f;

        m_World.Host.Input.PointerPosition = Hand.Centre(b);
        m_World.Host.Step();
        m_World.Host.Input.PointerHeld = true;
        m_World.Host.Step(3);
        Assert.InRange(b.Transform.LocalScale.X, 0.9001f, 0.999f);
        m_World.Host.Step(5);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), b.Transform.LocalScale);
        Assert.Null(anim.Tween);

        m_World.Host.Input.PointerHeld = false;
        m_World.Host.Step(8);

        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(1, m_Clicks);
    }

    [Fact]
    public void A_disabled_button_does_not_scale()
    {
        var b = Button();
        b.Interactable = false;

        m_World.Press(b, holdFrames: 10);

        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(0, m_Clicks);
    }

    [Theory]
    [InlineData(SE.ID.Yes, true, "se_0001")]
    [InlineData(SE.ID.No, true, "se_0002")]
    [InlineData(SE.ID.None, true, null)]
    [InlineData(SE.ID.Yes, false, null)]
    public void The_click_sound_plays_only_for_an_effect_on_an_interactable_button(SE.ID id, bool interactable, string? expected)
    {
        var b = Button();
        b.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = id);
        m_World.Host.Step();
        b.Interactable = interactable;

        m_World.Press(b);

        Assert.Equal(expected is null ? [] : [expected], m_World.UISounds);
    }

    [Fact]
    public void A_custom_button_shows_its_mask_exactly_while_it_cannot_be_pressed()
    {
        var b = Button();
        var mask = GameObject.CreateUI("Lock", b.Transform);
        var custom = b.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = b;
            c.MaskObject = mask;
        });

        custom.SetInteractable(false);
        Assert.True(mask.ActiveSelf);
        Assert.False(b.Interactable);

        custom.SetInteractable(true);
        Assert.False(mask.ActiveSelf);
        Assert.True(b.Interactable);
    }

    [Fact]
    public void A_trigger_polygon_reports_a_touch_released_over_it_and_not_one_that_slid_off()
    {
        var go = GameObject.CreateUI("Hit", m_Canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(100, 100);
        var trigger = go.AddComponent<TriggerPolygon>();
        var touches = 0;
        trigger.OnTouched += () => touches++;
        m_World.Host.Step();

        m_World.Press(trigger);
        m_World.Host.Drag(Hand.Centre(trigger), new Vector2(10, 10));

        Assert.Equal(1, touches);
    }
}
