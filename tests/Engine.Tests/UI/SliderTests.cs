/*
 * Checks how a slider turns presses, drags and assigned values into its value, and when it reports
 * a change. The constructor builds a slider 400 units wide and lists each reported value. Track
 * gives screen points along it, so one unit of finger travel is 1/400 of the range. Pointer tests
 * hover for a frame before pressing.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Slider m_Slider;
    private readonly List<float> m_Values = [];

    public SliderTests()
    {
        var canvas = UITest.Canvas();
        m_Slider = DefaultControls.CreateSlider("Volume", canvas.Transform, new Vector2(400f, 40f));
        m_Slider.OnValueChanged.AddListener(m_Values.Add);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>A screen point at a fraction along the track.</summary>
    private Vector2 Track(float t) => UITest.At(m_Slider, t, 0.5f);

    [Fact]
    public void Pressing_the_track_jumps_and_dragging_follows_the_finger_to_the_clamped_end()
    {
        m_Host.Input.PointerPosition = Track(0.25f);
        m_Host.Step();
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        Assert.Equal(0.25f, m_Slider.Value, 3);

        // Moves below the drag threshold already count: the handle sticks to the finger.
        m_Host.Input.PointerPosition = Track(0.25f) + new Vector2(4f, 0f);
        m_Host.Step();
        // Four units of 400 are 0.01, so 0.25 becomes 0.26.
        Assert.Equal(0.26f, m_Slider.Value, 3);

        m_Host.Input.PointerPosition = Track(0.75f);
        m_Host.Step();
        // Half a track length beyond the right end, which must clamp to 1.
        m_Host.Input.PointerPosition = Track(1.5f);
        m_Host.Step();
        m_Host.Input.PointerHeld = false;
        m_Host.Step();

        Assert.Equal(1f, m_Slider.Value);
        // The press and the three moves each report once, and the release adds nothing.
        Assert.Equal(4, m_Values.Count);
        Assert.Equal([0.25f, 0.26f, 0.75f, 1f], m_Values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, m_Slider.FillRect!.AnchorMax.X);
        Assert.Equal(1f, m_Slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Grabbing_the_handle_off_centre_does_not_move_it()
    {
        m_Slider.SetValueWithoutNotify(0.5f);
        // Lets the handle take its new place before its centre is read.
        m_Host.Step();
        var handle = m_Slider.HandleRect!;
        // Still on the handle. Had the press counted as one on the track, the value would have
        // jumped by 8 / 400 = 0.02.
        var grab = UITest.Centre(handle) + new Vector2(8f, 0f);

        m_Host.Input.PointerPosition = grab;
        m_Host.Step();
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        Assert.Equal(0.5f, m_Slider.Value, 4);

        m_Host.Input.PointerPosition = grab + new Vector2(40f, 0f);
        m_Host.Step();
        // The finger moved 40 of 400 units, so the value rises by 0.1 and the grab offset is kept.
        Assert.Equal(0.6f, m_Slider.Value, 3);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_only_reported_when_they_change()
    {
        m_Slider.MinValue = 0f;
        m_Slider.MaxValue = 10f;
        m_Slider.WholeNumbers = true;

        // 3.4 rounds to 3 and is reported. 3.2 also rounds to 3, so nothing changes. 42 is clamped
        // to 10 and reported, and the 5 is set silently.
        m_Slider.Value = 3.4f;
        m_Slider.Value = 3.2f;
        m_Slider.Value = 42f;
        m_Slider.SetValueWithoutNotify(5f);

        Assert.Equal([3f, 10f], m_Values);
        Assert.Equal(5f, m_Slider.Value);
        Assert.Equal(0.5f, m_Slider.NormalizedValue);
        Assert.Equal(0.5f, m_Slider.HandleRect!.AnchorMax.X);

        // 0.32 of a range of 10 is 3.2, which rounds to 3.
        m_Host.Tap(Track(0.32f));
        Assert.Equal(3f, m_Slider.Value);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        m_Slider.Interactable = false;
        m_Host.Drag(Track(0.1f), Track(0.9f), 4);
        Assert.Equal(0f, m_Slider.Value);
        Assert.Empty(m_Values);
    }
}
