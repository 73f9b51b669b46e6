/*
 * Checks how a text input field focuses, edits, limits, draws and ends its edit, by feeding taps
 * and keys to a headless host. The constructor builds a field and a button, and two lists record
 * what the change and end events report. A test usually calls Focus, sends input through the host,
 * then reads the field and the lists. Time moves in host frames, so the key repeat and blink tests
 * depend on exact step counts.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly InputField m_Field;
    private readonly Button m_Elsewhere;
    private readonly List<string> m_Changes = [];
    private readonly List<string> m_Ends = [];

    /// <summary>
    /// The button sits 300 units below the field, which is only 60 tall, so a tap on it falls
    /// outside the field. The listeners go on before the first frame, and that frame runs before a
    /// test works out a tap point.
    /// </summary>
    public InputFieldTests()
    {
        var canvas = UITest.Canvas();
        m_Field = DefaultControls.CreateInputField("Name", canvas.Transform, new Vector2(400f, 60f), "Your name");
        m_Elsewhere = DefaultControls.CreateButton("Other", canvas.Transform, "OK", new Vector2(200f, 80f));
        m_Elsewhere.GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -300f);
        m_Field.OnValueChanged.AddListener(m_Changes.Add);
        m_Field.OnEndEdit.AddListener(m_Ends.Add);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Taps far to the right, past the end of a short text, so the caret lands after the last
    /// letter. With "abcdef" in the field the caret is then at 6, and typing appends.
    /// </summary>
    private void Focus() => m_Host.Tap(UITest.At(m_Field, 0.95f, 0.5f));

    [Fact]
    public void A_tap_focuses_and_typing_backspace_and_enter_edit_and_end()
    {
        Assert.True(m_Field.Placeholder!.Enabled);
        Focus();
        Assert.True(m_Field.IsFocused);

        m_Host.Type("abc");
        Assert.Equal("abc", m_Field.Text);
        // Three letters give three reports, each holding the whole text so far.
        Assert.Equal(["a", "ab", "abc"], m_Changes);
        Assert.False(m_Field.Placeholder.Enabled);
        Assert.Equal("abc", m_Field.TextComponent!.Value);

        m_Host.PressKey(Key.Backspace);
        Assert.Equal("ab", m_Field.Text);
        // Backspace changes the text but leaves the edit open, so nothing has been reported as
        // ended.
        Assert.Empty(m_Ends);

        m_Host.PressKey(Key.Enter);
        Assert.False(m_Field.IsFocused);
        Assert.Equal(["ab"], m_Ends);

        // Keys no longer reach an input that has ended its edit.
        m_Host.Type("zz");
        Assert.Equal("ab", m_Field.Text);
    }

    [Fact]
    public void A_tap_elsewhere_ends_the_edit_once()
    {
        Focus();
        m_Host.Type("hello");
        m_Host.Tap(UITest.Centre(m_Elsewhere));
        // The first tap already ended the edit. This one must not add a second "hello" to the
        // list.
        m_Host.Tap(UITest.Centre(m_Elsewhere));

        Assert.False(m_Field.IsFocused);
        Assert.Equal(["hello"], m_Ends);
    }

    [Fact]
    public void Escape_restores_the_text_the_edit_began_with()
    {
        // Set before the focus, so this is the text that Escape goes back to. The end event still
        // fires, and it carries the restored text instead of "keepxy".
        m_Field.Text = "keep";
        Focus();
        m_Host.Type("xy");
        m_Host.PressKey(Key.Escape);

        Assert.Equal("keep", m_Field.Text);
        Assert.Equal(["keep"], m_Ends);
    }

    [Fact]
    public void Surrogate_pairs_stay_whole_under_caret_moves_backspace_and_delete()
    {
        Focus();
        m_Host.Type("a😀b");
        // Lengths and caret positions count UTF-16 code units: one for a, two for the emoji and
        // one for b make 4.
        Assert.Equal(4, m_Field.Text.Length);
        Assert.Equal(4, m_Field.CaretPosition);

        m_Host.PressKey(Key.Left);
        Assert.Equal(3, m_Field.CaretPosition);
        m_Host.PressKey(Key.Left);
        // The caret goes from 3 to 1 in one press, because 2 would lie inside the surrogate pair.
        Assert.Equal(1, m_Field.CaretPosition);

        // Delete takes both units after the caret, which stays between a and b. The next
        // character, also a pair, is therefore typed there, and one Backspace removes it whole.
        m_Host.PressKey(Key.Delete);
        Assert.Equal("ab", m_Field.Text);

        m_Host.Type("𠮷");
        m_Host.PressKey(Key.Backspace);
        Assert.Equal("ab", m_Field.Text);
        m_Host.PressKey(Key.Home);
        m_Host.Type("日本");
        Assert.Equal("日本ab", m_Field.Text);
    }

    /// <summary>
    /// With limit 3, "ab" uses two units and the emoji needs two more, so it is left out entirely
    /// instead of being cut to one unit. With limit 4 it just fits and the c after it is refused.
    /// </summary>
    [Theory]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(3, "ab😀", "ab")]
    [InlineData(4, "ab😀c", "ab😀")]
    public void The_character_limit_counts_code_units_and_never_splits_a_pair(int limit, string typed, string expected)
    {
        m_Field.CharacterLimit = limit;
        Focus();
        m_Host.Type(typed);
        Assert.Equal(expected, m_Field.Text);
    }

    [Fact]
    public void Ctrl_v_pastes_one_line_up_to_the_limit()
    {
        m_Field.CharacterLimit = 6;
        // The newline and the tab are dropped and use up none of the limit. After the typed "<"
        // there is room for five characters, so a, b, c, d and e go in and "fgh" is cut off.
        m_Host.Input.Clipboard = "ab\ncd\tefgh";
        Focus();
        m_Host.Type("<");
        m_Host.Input.SetKey(Key.LeftControl, true);
        m_Host.PressKey(Key.V);
        m_Host.Input.SetKey(Key.LeftControl, false);

        Assert.Equal("<abcde", m_Field.Text);
        Assert.Equal(6, m_Field.CaretPosition);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        Focus();
        m_Host.Type("abcdefghij");
        m_Host.Input.SetKey(Key.Backspace, true);
        // The first frame of the hold deletes one letter at once. The next 29 frames delete
        // nothing, and the few after them must delete between one and four more, a range that
        // leaves room for the exact repeat timing.
        m_Host.Step();
        Assert.Equal("abcdefghi", m_Field.Text);

        m_Host.Step(29);
        Assert.Equal("abcdefghi", m_Field.Text);
        m_Host.Step(6);
        m_Host.Input.SetKey(Key.Backspace, false);
        m_Host.Step();
        Assert.InRange(m_Field.Text.Length, 5, 8);
    }

    [Fact]
    public void The_caret_blinks_while_focused()
    {
        m_Field.CaretBlinkRate = 1f;
        Assert.False(m_Field.CaretVisible);
        Focus();
        Assert.True(m_Field.CaretVisible);

        // At this rate the caret is hidden 33 frames after the focus and shown again 30 frames
        // later, so half a blink lasts about 30 frames. The three extra frames keep the checks
        // away from the moment of change.
        m_Host.Step(33);
        Assert.False(m_Field.CaretVisible);
        m_Host.Step(30);
        Assert.True(m_Field.CaretVisible);

        // Typing brings the caret back at once.
        m_Host.Step(30);
        Assert.False(m_Field.CaretVisible);
        m_Host.Type("x");
        Assert.True(m_Field.CaretVisible);
    }

    [Fact]
    public void A_text_wider_than_the_box_shows_the_part_around_the_caret()
    {
        Focus();
        var longText = new string('w', 40);
        m_Host.Type(longText);

        var shown = m_Field.VisibleText;
        Assert.True(shown.Length < longText.Length);
        Assert.True(Fonts.Default.MeasureWidth(shown, m_Field.TextComponent!.FontSize) <= m_Field.TextComponent.RectTransform.Rect.Width);

        m_Host.PressKey(Key.Home);
        Assert.Equal(0, m_Field.CaretPosition);
        // The visible window has moved to the start of the text. It holds as many letters as
        // before because they are all the same width.
        Assert.Equal(shown.Length, m_Field.VisibleText.Length);
        Assert.Equal(longText, m_Field.Text);
    }

    [Fact]
    public void A_tap_puts_the_caret_near_the_pointer()
    {
        m_Field.Text = "abcdef";
        Focus();
        Assert.Equal(6, m_Field.CaretPosition);

        var label = m_Field.TextComponent!;
        var charWidth = Fonts.Default.MeasureWidth("a", label.FontSize);
        var left = label.RectTransform.WorldRect.XMin;
        // A point 2.2 letter widths from the label's left edge lies between caret positions 2 and
        // 3 and nearer to 2. The field already has the focus, so this tap moves the caret without
        // ending the edit.
        m_Host.Tap(new Vector2(left + (charWidth * 2.2f), UITest.Centre(m_Field).Y));
        Assert.Equal(2, m_Field.CaretPosition);
        Assert.True(m_Field.IsFocused);
    }
}
