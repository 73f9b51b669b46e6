using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A single-line text input. A press focuses it and puts the caret under the pointer; typed characters (any Unicode,
/// surrogate pairs kept whole), backspace, delete, left, right, home, end and Ctrl+V edit it; Enter or a press
/// elsewhere ends the edit, Escape ends it and restores the text it had when the edit began. A text wider than the
/// box is shown as the window around the caret.
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string m_Text = string.Empty;
    private string m_OriginalText = string.Empty;
    private Text? m_TextComponent;
    private int m_Caret;
    private int m_DrawStart;
    private int m_DrawEnd;
    private bool m_Focused;
    private float m_BlinkStart;
    private int m_CharacterLimit;
    private Key m_RepeatKey;
    private float m_RepeatTimer;
    private InputCaret? m_CaretGraphic;
    private float m_ShownWidth = -1f;
    private float m_ShownSize = -1f;

    /// <summary>The label that shows the text (set to one line, no wrapping, when assigned).</summary>
    public Text? TextComponent
    {
        get => m_TextComponent;
        set
        {
            m_TextComponent = value;
            if (value is not null)
            {
                value.Wrap = false;
            }

            UpdateLabel();
        }
    }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    /// <summary>The most UTF-16 code units the text may hold; 0 for no limit. A surrogate pair is never split.</summary>
    public int CharacterLimit
    {
        get => m_CharacterLimit;
        set
        {
            m_CharacterLimit = Math.Max(0, value);
            if (m_CharacterLimit > 0 && m_Text.Length > m_CharacterLimit)
            {
                SetText(m_Text, true);
            }
        }
    }

    /// <summary>Focusable and navigable, but not editable.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Blink cycles per second; 0 keeps the caret on.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 2f;

    /// <summary>The caret's colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>Whether the field has the keyboard.</summary>
    public bool IsFocused => m_Focused;

    /// <summary>The caret as a UTF-16 index into the text (always on a code point boundary).</summary>
    public int CaretPosition
    {
        get => m_Caret;
        set
        {
            m_Caret = Boundary(Math.Clamp(value, 0, m_Text.Length));
            RestartBlink();
            UpdateLabel();
        }
    }

    /// <summary>Whether the caret is drawn this frame (focused and in the visible half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!m_Focused)
            {
                return false;
            }

            if (CaretBlinkRate <= 0f)
            {
                return true;
            }

            var period = 1f / CaretBlinkRate;
            return (Time.UnscaledTime - m_BlinkStart) % period < period * 0.5f;
        }
    }

    /// <summary>The part of the text the label shows (all of it unless it is wider than the box).</summary>
    public string VisibleText => m_TextComponent?.Value ?? m_Text;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends, by Enter, Escape, a press elsewhere or the field going away.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised with the text when Enter ends an edit.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    protected override bool SelectOnPress => true;

    internal int VisibleCaret => Math.Clamp(m_Caret - m_DrawStart, 0, VisibleText.Length);

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Gives the field the keyboard (and the selection).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (!HasSelection)
        {
            // Selecting calls back into OnSelect, which activates.
            EventSystem.Current.SetSelectedGameObject(GameObject);
            if (m_Focused)
            {
                return;
            }
        }

        if (m_Focused)
        {
            return;
        }

        m_Focused = true;
        m_OriginalText = m_Text;
        m_Caret = m_Text.Length;
        m_RepeatKey = Key.None;
        EnsureCaretGraphic();
        RestartBlink();
        UpdateLabel();
    }

    /// <summary>Ends the edit, raising the end-edit event; the selection stays.</summary>
    public void DeactivateInputField() => EndEdit(false, false);

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        EndEdit(false, false);
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        base.OnPointerDown(eventData);
        if (!m_Focused)
        {
            ActivateInputField();
        }

        if (m_Focused)
        {
            CaretPosition = IndexAt(eventData.Position);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        EndEdit(false, false);
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (m_Focused && !IsInteractable())
        {
            EndEdit(false, false);
        }

        if (m_TextComponent is not null && m_TextComponent && (m_TextComponent.RectTransform.Rect.Width != m_ShownWidth || m_TextComponent.FontSize != m_ShownSize))
        {
            UpdateLabel();
        }

        if (!m_Focused)
        {
            return;
        }

        var typed = Input.TypedCodePoints;
        for (var i = 0; i < typed.Count; i++)
        {
            InsertCodePoint(typed[i]);
        }

        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.V))
        {
            Paste();
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            EndEdit(true, false);
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            EndEdit(false, true);
            return;
        }

        if (Input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }

        if (Input.GetKeyDown(Key.End))
        {
            CaretPosition = m_Text.Length;
        }

        RepeatingKey(Key.Backspace);
        RepeatingKey(Key.Delete);
        RepeatingKey(Key.Left);
        RepeatingKey(Key.Right);
    }

    /// <summary>Acts on a key when it goes down and, while it stays held, again after a delay at a steady rate.</summary>
    private void RepeatingKey(Key key)
    {
        if (Input.GetKeyDown(key))
        {
            m_RepeatKey = key;
            m_RepeatTimer = RepeatDelay;
            DoKey(key);
            return;
        }

        if (m_RepeatKey != key)
        {
            return;
        }

        if (!Input.GetKey(key))
        {
            m_RepeatKey = Key.None;
            return;
        }

        m_RepeatTimer -= Time.UnscaledDeltaTime;
        while (m_RepeatTimer <= 0f && m_Focused)
        {
            m_RepeatTimer += RepeatInterval;
            DoKey(key);
        }
    }

    private void DoKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (!ReadOnly && m_Caret > 0)
                {
                    var from = PreviousBoundary(m_Caret);
                    var at = m_Caret;
                    m_Caret = from;
                    SetText(m_Text.Remove(from, at - from), true);
                }

                break;
            case Key.Delete:
                if (!ReadOnly && m_Caret < m_Text.Length)
                {
                    SetText(m_Text.Remove(m_Caret, NextBoundary(m_Caret) - m_Caret), true);
                }

                break;
            case Key.Left:
                CaretPosition = PreviousBoundary(m_Caret);
                break;
            case Key.Right:
                CaretPosition = NextBoundary(m_Caret);
                break;
        }

        RestartBlink();
    }

    private void InsertCodePoint(int cp)
    {
        // Control characters (newline and tab included) have no place in a one-line field.
        if (cp < 0x20 || cp == 0x7F || (cp >= 0x80 && cp < 0xA0) || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF))
        {
            return;
        }

        Insert(char.ConvertFromUtf32(cp));
    }

    private void Paste()
    {
        var clip = Input.GetClipboardText();
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        Insert(Clean(clip));
    }

    private void Insert(string s)
    {
        if (ReadOnly || s.Length == 0)
        {
            return;
        }

        if (m_CharacterLimit > 0)
        {
            var room = m_CharacterLimit - m_Text.Length;
            if (room <= 0)
            {
                return;
            }

            if (s.Length > room)
            {
                s = s[..CutAt(s, room)];
            }

            if (s.Length == 0)
            {
                return;
            }
        }

        var at = m_Caret;
        m_Caret = at + s.Length;
        SetText(m_Text.Insert(at, s), true);
        RestartBlink();
    }

    private void SetText(string? value, bool notify)
    {
        var v = Clean(value ?? string.Empty);
        if (m_CharacterLimit > 0 && v.Length > m_CharacterLimit)
        {
            v = v[..CutAt(v, m_CharacterLimit)];
        }

        if (string.Equals(v, m_Text, StringComparison.Ordinal))
        {
            UpdateLabel();
            return;
        }

        m_Text = v;
        m_Caret = Boundary(Math.Clamp(m_Caret, 0, m_Text.Length));
        UpdateLabel();
        if (notify)
        {
            OnValueChanged.Invoke(m_Text);
        }
    }

    private void EndEdit(bool submit, bool cancel)
    {
        if (!m_Focused)
        {
            return;
        }

        m_Focused = false;
        m_RepeatKey = Key.None;
        if (cancel)
        {
            m_Caret = 0;
            SetText(m_OriginalText, true);
        }

        m_DrawStart = 0;
        UpdateLabel();
        if (submit)
        {
            OnSubmit.Invoke(m_Text);
        }

        OnEndEdit.Invoke(m_Text);
    }

    /// <summary>Drops line breaks and other control characters that a one-line field cannot hold.</summary>
    private static string Clean(string s)
    {
        var bad = false;
        foreach (var c in s)
        {
            if (c < 0x20 || c == 0x7F)
            {
                bad = true;
                break;
            }
        }

        if (!bad)
        {
            return s;
        }

        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c >= 0x20 && c != 0x7F)
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>The longest prefix length not above the limit that does not end inside a surrogate pair.</summary>
    private static int CutAt(string s, int limit)
    {
        if (limit >= s.Length)
        {
            return s.Length;
        }

        return limit > 0 && char.IsHighSurrogate(s[limit - 1]) ? limit - 1 : limit;
    }

    private int Boundary(int i) =>
        i > 0 && i < m_Text.Length && char.IsLowSurrogate(m_Text[i]) && char.IsHighSurrogate(m_Text[i - 1]) ? i - 1 : i;

    private int PreviousBoundary(int i)
    {
        if (i <= 0)
        {
            return 0;
        }

        return i >= 2 && char.IsLowSurrogate(m_Text[i - 1]) && char.IsHighSurrogate(m_Text[i - 2]) ? i - 2 : i - 1;
    }

    private int NextBoundary(int i)
    {
        if (i >= m_Text.Length)
        {
            return m_Text.Length;
        }

        return i + 1 < m_Text.Length && char.IsHighSurrogate(m_Text[i]) && char.IsLowSurrogate(m_Text[i + 1]) ? i + 2 : i + 1;
    }

    private void RestartBlink() => m_BlinkStart = Time.UnscaledTime;

    private Font LabelFont => m_TextComponent?.Font ?? Fonts.Default;

    private float Measure(int from, int to) =>
        to <= from || m_TextComponent is null ? 0f : LabelFont.MeasureWidth(m_Text.AsSpan(from, to - from), m_TextComponent.FontSize);

    /// <summary>Shows the placeholder or the text, and picks the window of a long text so the caret stays in view.</summary>
    private void UpdateLabel()
    {
        if (Placeholder is not null && Placeholder)
        {
            var empty = m_Text.Length == 0;
            if (Placeholder.Enabled != empty)
            {
                Placeholder.Enabled = empty;
            }
        }

        var label = m_TextComponent;
        if (label is null || !label)
        {
            return;
        }

        var area = label.RectTransform.Rect.Width;
        m_ShownWidth = area;
        m_ShownSize = label.FontSize;
        var len = m_Text.Length;
        if (area <= 0f || Measure(0, len) <= area)
        {
            m_DrawStart = 0;
            m_DrawEnd = len;
        }
        else
        {
            var caret = m_Focused ? m_Caret : 0;
            m_DrawStart = Math.Min(m_DrawStart, caret);
            while (m_DrawStart < caret && Measure(m_DrawStart, caret) > area)
            {
                m_DrawStart = NextBoundary(m_DrawStart);
            }

            m_DrawEnd = m_DrawStart;
            while (m_DrawEnd < len && Measure(m_DrawStart, NextBoundary(m_DrawEnd)) <= area)
            {
                m_DrawEnd = NextBoundary(m_DrawEnd);
            }

            // After deleting near the end, pull earlier text back into the room that opened up.
            while (m_DrawStart > 0 && Measure(PreviousBoundary(m_DrawStart), m_DrawEnd) <= area)
            {
                m_DrawStart = PreviousBoundary(m_DrawStart);
            }
        }

        var shown = m_DrawStart == 0 && m_DrawEnd == len ? m_Text : m_Text[m_DrawStart..m_DrawEnd];
        label.Value = shown;
    }

    /// <summary>The caret index nearest to a screen point on the label.</summary>
    private int IndexAt(Vector2 screen)
    {
        var label = m_TextComponent;
        if (label is null || !label)
        {
            return m_Text.Length;
        }

        RectTransformUtility.ScreenPointToLocalPointInRectangle(label.RectTransform, screen, out var local);
        var x = local.X - LineStartX(label, Measure(m_DrawStart, m_DrawEnd));
        var i = m_DrawStart;
        var at = 0f;
        while (i < m_DrawEnd)
        {
            var next = NextBoundary(i);
            var w = Measure(i, next);
            if (x < at + (w * 0.5f))
            {
                return i;
            }

            at += w;
            i = next;
        }

        return m_DrawEnd;
    }

    /// <summary>Where the label's line starts in its own space, by its horizontal alignment.</summary>
    internal static float LineStartX(Text label, float lineWidth)
    {
        var r = label.RectTransform.Rect;
        return ((int)label.Alignment % 3) switch
        {
            0 => r.XMin,
            1 => r.Center.X - (lineWidth * 0.5f),
            _ => r.XMax - lineWidth,
        };
    }

    /// <summary>The caret's x in the label's space.</summary>
    internal float CaretX(Text label) =>
        LineStartX(label, Measure(m_DrawStart, m_DrawEnd)) + Measure(m_DrawStart, Math.Clamp(m_Caret, m_DrawStart, m_DrawEnd));

    private void EnsureCaretGraphic()
    {
        var label = m_TextComponent;
        if (label is null || !label || (m_CaretGraphic is not null && m_CaretGraphic && m_CaretGraphic.Transform.Parent == label.Transform))
        {
            return;
        }

        // The caret draws right after the label, inside the same masks.
        var go = GameObject.CreateUI("Caret", label.Transform);
        go.RectTransform!.Stretch();
        m_CaretGraphic = go.AddComponent<InputCaret>(c =>
        {
            c.Field = this;
            c.RaycastTarget = false;
        });
    }

    /// <summary>The caret bar; asks its field where to draw and whether the blink shows it.</summary>
    private sealed class InputCaret : Graphic
    {
        public InputField? Field { get; set; }

        /// <summary>The caret follows its field's scroll of the text, not its own rectangle.</summary>
        public override Rect? PaintBounds => null;

        public override void Draw(UIDrawContext context)
        {
            var field = Field;
            if (field is null || !field || !field.CaretVisible || field.m_TextComponent is not { } label || !label)
            {
                return;
            }

            var font = label.Font ?? Fonts.Default;
            var size = label.FontSize;
            var lh = font.LineHeight(size);
            var r = label.RectTransform.Rect;
            var bottom = ((int)label.Alignment / 3) switch
            {
                0 => r.YMax - lh,
                1 => r.Center.Y - (lh * 0.5f),
                _ => r.YMin,
            };
            var x = field.CaretX(label);
            var half = field.CaretWidth * 0.5f;
            var y0 = bottom + ((lh - size) * 0.5f);
            var y1 = y0 + size;
            var m = label.Transform.LocalToWorldMatrix;
            Span<Vector2> quad =
            [
                Vector2.Transform(new Vector2(x - half, y0), m),
                Vector2.Transform(new Vector2(x - half, y1), m),
                Vector2.Transform(new Vector2(x + half, y1), m),
                Vector2.Transform(new Vector2(x + half, y0), m),
            ];
            context.Device.FillConvex(quad, Paint(context, field.CaretColor ?? label.Color));
        }
    }
}
