using System.Numerics;

namespace Engine.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum (0 and 1 by default) picked by dragging a handle or pressing on the track.
/// The fill rectangle's far anchor and the handle's anchors follow the value, so both must sit inside a container
/// rectangle that spans the track. The value follows the finger from the first move, with no drag threshold.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float m_MinValue;
    private float m_MaxValue = 1f;
    private float m_Value;
    private bool m_WholeNumbers;
    private Vector2 m_Offset;
    private RectTransform? m_FillRect;
    private RectTransform? m_HandleRect;
    private SliderDirection m_Direction = SliderDirection.LeftToRight;

    public RectTransform? FillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers (a page picker rather than a volume).</summary>
    public bool WholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value, true);
            UpdateVisuals();
        }
    }

    /// <summary>The value; setting it raises the change event when it changes.</summary>
    public float Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0..1 between the minimum and the maximum.</summary>
    public float NormalizedValue
    {
        get => m_MinValue == m_MaxValue ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, Value);
        set => Value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    private int AxisIndex => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool ReverseValue => m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value without raising the change event (filling a panel from saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float ClampValue(float v)
    {
        var lo = MathF.Min(m_MinValue, m_MaxValue);
        var hi = MathF.Max(m_MinValue, m_MaxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = ClampValue(input);
        if (m_Value == v)
        {
            return;
        }

        m_Value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(m_Value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill's far edge and the handle at the value.</summary>
    private void UpdateVisuals()
    {
        var axis = AxisIndex;
        var n = NormalizedValue;
        if (m_FillRect is not null && m_FillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (ReverseValue)
            {
                min = axis == 0 ? new Vector2(1f - n, 0f) : new Vector2(0f, 1f - n);
            }
            else
            {
                max = axis == 0 ? new Vector2(n, 1f) : new Vector2(1f, n);
            }

            SetAnchors(m_FillRect, min, max);
        }

        if (m_HandleRect is not null && m_HandleRect)
        {
            var at = ReverseValue ? 1f - n : n;
            var min = m_HandleRect.AnchorMin;
            var max = m_HandleRect.AnchorMax;
            if (axis == 0)
            {
                min.X = at;
                max.X = at;
            }
            else
            {
                min.Y = at;
                max.Y = at;
            }

            SetAnchors(m_HandleRect, min, max);
        }
    }

    /// <summary>Writes only anchors that differ, so an unchanged value leaves the rectangle valid.</summary>
    private static void SetAnchors(RectTransform rt, Vector2 min, Vector2 max)
    {
        if (rt.AnchorMin != min)
        {
            rt.AnchorMin = min;
        }

        if (rt.AnchorMax != max)
        {
            rt.AnchorMax = max;
        }
    }

    /// <summary>The rectangle a press is measured against: the handle's parent, else the fill's parent.</summary>
    private RectTransform? ClickRect =>
        (m_HandleRect is not null && m_HandleRect ? m_HandleRect.Parent as RectTransform : null)
        ?? (m_FillRect is not null && m_FillRect ? m_FillRect.Parent as RectTransform : null);

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        base.OnPointerDown(eventData);
        eventData.UseDragThreshold = false;
        m_Offset = Vector2.Zero;
        if (m_HandleRect is not null && m_HandleRect && m_HandleRect.ContainsWorldPoint(eventData.Position))
        {
            // Grabbing the handle off its centre must not make it jump under the finger.
            RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, eventData.Position, out m_Offset);
        }
        else
        {
            UpdateDrag(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    private void UpdateDrag(Vector2 screen)
    {
        var rect = ClickRect;
        if (rect is null)
        {
            return;
        }

        var r = rect.Rect;
        var axis = AxisIndex;
        var length = axis == 0 ? r.Width : r.Height;
        if (length <= 0f)
        {
            return;
        }

        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out var local);
        local -= r.Min + m_Offset;
        var t = Mathf.Clamp01((axis == 0 ? local.X : local.Y) / length);
        NormalizedValue = ReverseValue ? 1f - t : t;
    }
}
