using System.Numerics;

namespace Engine.UI;

/// <summary>What a scroll view does when its content is moved past its edges.</summary>
public enum MovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an edge with resistance and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: moves its content inside a viewport by dragging (with inertia after release) and by the mouse wheel.
/// Positions are the content's anchored position; a normalised position of 1 is the top (or left) end, 0 the bottom
/// (or right) end. The viewport should carry a <see cref="RectMask"/> so the content is clipped to it.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? m_Viewport;
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private bool m_Scrolling;
    private Vector2 m_PointerStartLocalCursor;
    private Vector2 m_ContentStartPosition;
    private Rect m_ViewBounds;
    private Rect m_ContentBounds;
    private Rect m_PrevViewBounds;
    private Rect m_PrevContentBounds;
    private Vector2 m_PrevPosition;
    private bool m_HasPrev;
    private float m_DecelerationRate = 0.135f;
    private float m_Elasticity = 0.1f;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => m_Viewport;
        set => m_Viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back into place after being pulled past an edge.</summary>
    public float Elasticity
    {
        get => m_Elasticity;
        set => m_Elasticity = MathF.Max(0.001f, value);
    }

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed the content keeps after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 50f;

    /// <summary>Raised with the normalised position whenever the content or the bounds move.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    public bool IsDragging => m_Dragging;

    private RectTransform ViewRect => m_Viewport ?? GameObject.RectTransform ?? throw new InvalidOperationException("ScrollRect on '" + Name + "' needs a rect transform (GameObject.CreateUI)");

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>1 shows the top, 0 the bottom. Setting it lays the content out first, so it can follow a refill at once.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => m_Velocity = Vector2.Zero;

    protected override void OnEnable() => UIUpdateSystem.Current.Register(this);

    protected override void OnDisable()
    {
        UIUpdateSystem.Existing?.Unregister(this);
        m_Dragging = false;
        m_Scrolling = false;
        m_Velocity = Vector2.Zero;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = Axis(m_ContentBounds.Size, axis);
        var viewSize = Axis(m_ViewBounds.Size, axis);
        var contentMin = Axis(m_ContentBounds.Min, axis);
        var viewMin = Axis(m_ViewBounds.Min, axis);
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
        {
            // Nothing to scroll: the content is at its start, the top (1) or the left (0).
            return axis == 1 ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content is null || !content)
        {
            return;
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        UpdateBounds();
        var hidden = Axis(m_ContentBounds.Size, axis) - Axis(m_ViewBounds.Size, axis);
        var contentMinWanted = Axis(m_ViewBounds.Min, axis) - (value * hidden);
        var p = content.AnchoredPosition;
        var now = Axis(p, axis);
        var wanted = now + contentMinWanted - Axis(m_ContentBounds.Min, axis);
        if (MathF.Abs(now - wanted) > 0.01f)
        {
            p = WithAxis(p, axis, wanted);
            content.AnchoredPosition = p;
            m_Velocity = WithAxis(m_Velocity, axis, 0f);
            UpdateBounds();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var content = Content;
        if (!IsActiveAndEnabled || content is null || !content)
        {
            return;
        }

        UpdateBounds();
        m_PointerStartLocalCursor = LocalCursor(eventData.Position);
        m_ContentStartPosition = content.AnchoredPosition;
        m_Velocity = Vector2.Zero;
        m_Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var content = Content;
        if (!m_Dragging || !IsActiveAndEnabled || content is null || !content)
        {
            return;
        }

        UpdateBounds();
        var delta = LocalCursor(eventData.Position) - m_PointerStartLocalCursor;
        var position = m_ContentStartPosition + delta;
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // Past an edge the content follows the finger less and less, like pulling a rubber band.
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, m_ViewBounds.Width);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, m_ViewBounds.Height);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => m_Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var content = Content;
        if (!IsActiveAndEnabled || content is null || !content)
        {
            return;
        }

        UpdateBounds();

        // The wheel turned away from the user is positive and should show what lies above, so the content goes down.
        var delta = eventData.ScrollDelta;
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = content.AnchoredPosition + (delta * ScrollSensitivity);
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        m_Scrolling = true;
    }

    /// <summary>The per-frame glide, spring-back and change report, after layout has run.</summary>
    internal void UpdateScroll()
    {
        var content = Content;
        if (content is null || !content)
        {
            return;
        }

        if (Input.PointerPressedThisFrame && !m_Dragging && m_Velocity != Vector2.Zero)
        {
            // Touching a gliding list stops it, like a finger on a spinning wheel.
            var hit = EventSystem.Current.Pointer.CurrentRaycast;
            if (hit is not null && hit.Transform.IsChildOf(Transform))
            {
                m_Velocity = Vector2.Zero;
            }
        }

        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f)
        {
            if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    var v = Axis(m_Velocity, axis);
                    var o = Axis(offset, axis);
                    if (MovementType == MovementType.Elastic && o != 0f)
                    {
                        var smooth = m_Scrolling ? m_Elasticity * 3f : m_Elasticity;
                        var now = Axis(position, axis);
                        var next = SmoothDamp(now, now + o, ref v, smooth, dt);
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }

                        position = WithAxis(position, axis, next);
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(m_DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f)
                        {
                            v = 0f;
                        }

                        position = WithAxis(position, axis, Axis(position, axis) + (v * dt));
                    }
                    else
                    {
                        v = 0f;
                    }

                    m_Velocity = WithAxis(m_Velocity, axis, v);
                }

                if (MovementType == MovementType.Clamped)
                {
                    position += CalculateOffset(position - content.AnchoredPosition);
                }

                SetContentAnchoredPosition(position);
            }

            if (m_Dragging && Inertia)
            {
                var measured = (content.AnchoredPosition - m_PrevPosition) / dt;
                m_Velocity = Vector2.Lerp(m_Velocity, measured, MathF.Min(1f, dt * 10f));
            }
        }

        var anchored = content.AnchoredPosition;
        if (!m_HasPrev || m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || anchored != m_PrevPosition)
        {
            var first = !m_HasPrev;
            m_PrevViewBounds = m_ViewBounds;
            m_PrevContentBounds = m_ContentBounds;
            m_PrevPosition = anchored;
            m_HasPrev = true;
            if (!first)
            {
                OnValueChanged.Invoke(NormalizedPosition);
            }
        }

        m_Scrolling = false;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var now = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = now.X;
        }

        if (!Vertical)
        {
            position.Y = now.Y;
        }

        if (position != now)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    private Vector2 LocalCursor(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, screen, out var local);
        return local;
    }

    /// <summary>The viewport's rectangle and the content's bounds in the viewport's space.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        m_ViewBounds = view.Rect;
        var content = Content;
        if (content is null || !content)
        {
            m_ContentBounds = default;
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // Content smaller than the view is treated as view-sized around its pivot, so a short list rests at its top.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = m_ViewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = m_ViewBounds.Width;
        }

        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = m_ViewBounds.Height;
        }

        m_ContentBounds = Rect.MinMax(centre - (size * 0.5f), centre + (size * 0.5f));
    }

    /// <summary>How far the content, moved by delta, would have to move back to sit inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = m_ContentBounds.Min + delta;
        var max = m_ContentBounds.Max + delta;
        if (Horizontal)
        {
            var maxOffset = m_ViewBounds.XMax - max.X;
            var minOffset = m_ViewBounds.XMin - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            var maxOffset = m_ViewBounds.YMax - max.Y;
            var minOffset = m_ViewBounds.YMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target (the usual game-engine smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var output = target + ((change + temp) * exp);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }

        return output;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 WithAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
