/*
 * Feeds pointer and key changes to the headless input device between steps and reads the static
 * Engine.Input after each step. Changes that arrive together are spread over frames: a second
 * change of the same button or key waits for the next step, while different keys advance side by
 * side. Most tests step once first, so that the changes start from a settled, idle state.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.Loop;

/// <summary>
/// A press and release that both reach the device between two frames (a fast click, a touchpad tap, a key tapped
/// quickly) must still be seen, in order: pressed on one frame, released on the next.
/// </summary>
public sealed class InputChangeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_click_within_one_frame_is_pressed_then_released_on_the_next_frame()
    {
        m_Host.Step();
        m_Host.Input.Click();
        m_Host.Step();
        Assert.True(Engine.Input.PointerPressedThisFrame);
        Assert.True(Engine.Input.PointerHeld);

        m_Host.Step();
        Assert.True(Engine.Input.PointerReleasedThisFrame);
        Assert.False(Engine.Input.PointerHeld);

        // One more frame shows that the pressed and released flags each last for a single frame.
        m_Host.Step();
        Assert.False(Engine.Input.PointerPressedThisFrame || Engine.Input.PointerReleasedThisFrame);
    }

    [Fact]
    public void Two_clicks_within_one_frame_are_two_taps_over_four_frames()
    {
        m_Host.Step();
        m_Host.Input.Click();
        m_Host.Input.Click();
        var seen = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            m_Host.Step();
            seen.Add(Engine.Input.PointerHeld);
        }

        // The two clicks queue four changes, shown one per frame; the fifth frame shows that
        // nothing is left over.
        Assert.Equal([true, false, true, false, false], seen);
    }

    [Fact]
    public void A_held_press_released_and_pressed_again_within_one_frame_shows_the_release()
    {
        m_Host.Input.PointerHeld = true;
        // The second frame moves past the initial press, so the later pressed flag can only come
        // from the new press.
        m_Host.Step(2);
        // The pointer is held both before and after these two lines, so comparing only the end
        // states of two frames would miss the release.
        m_Host.Input.PointerHeld = false;
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        Assert.True(Engine.Input.PointerReleasedThisFrame);
        m_Host.Step();
        Assert.True(Engine.Input.PointerPressedThisFrame);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_down_then_up_while_other_keys_keep_their_own_changes()
    {
        m_Host.Step();
        m_Host.Input.SetKey(Key.Escape, true);
        m_Host.Input.SetKey(Key.Escape, false);
        m_Host.Input.SetKey(Key.Space, true);
        m_Host.Step();
        // Escape is already up on the device by now, yet its press is shown first and its release
        // is kept for the next frame.
        Assert.True(Engine.Input.GetKeyDown(Key.Escape));
        Assert.True(Engine.Input.GetKeyDown(Key.Space));

        m_Host.Step();
        Assert.True(Engine.Input.GetKeyUp(Key.Escape));
        Assert.True(Engine.Input.GetKey(Key.Space));
        // Space stays held, but delaying the release of Escape must not make it count as newly
        // pressed.
        Assert.False(Engine.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void A_button_clicked_within_one_frame_is_clicked_once()
    {
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var go = GameObject.CreateUI("Button", canvas.Transform);
        go.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        go.AddComponent<Image>();
        var clicks = 0;
        go.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Aims at the middle of the button, so the press and the release both land on it.
        m_Host.Input.PointerPosition = go.RectTransform.WorldRect.Center;
        m_Host.Step();

        m_Host.Input.Click();
        // The press and the release take one frame each, and the third would reveal a repeated
        // click.
        m_Host.Step(3);
        Assert.Equal(1, clicks);
    }
}
