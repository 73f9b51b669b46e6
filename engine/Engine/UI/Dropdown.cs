using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A caption showing one of several options; a click opens a list of them over the canvas (scrolling when there are
/// many), a click on an item picks it and closes the list, a click anywhere else just closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> m_Options = [];
    private int m_Value;
    private Text? m_CaptionText;
    private GameObject? m_Blocker;
    private GameObject? m_List;
    private readonly List<Button> m_Items = [];

    /// <summary>The label showing the chosen option.</summary>
    public Text? CaptionText
    {
        get => m_CaptionText;
        set
        {
            m_CaptionText = value;
            RefreshShownValue();
        }
    }

    public IReadOnlyList<string> Options => m_Options;

    /// <summary>The index of the chosen option; setting it raises the change event when it changes.</summary>
    public int Value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public UIEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded => m_List is not null && m_List && !m_List.IsDestroyPending;

    /// <summary>Height of one item of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 60f;

    /// <summary>Items shown before the list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 5;

    /// <summary>Font size of the list's items; the caption's size when zero.</summary>
    public float ItemFontSize { get; set; }

    public Color ListColor { get; set; } = Color.White;

    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Background of the item of the current value.</summary>
    public Color CheckedItemColor { get; set; } = new(0.85f, 0.92f, 1f);

    /// <summary>The open list's items, top to bottom (empty while closed), for tests and tools.</summary>
    public IReadOnlyList<Button> Items => m_Items;

    public void AddOption(string option)
    {
        m_Options.Add(option ?? string.Empty);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options)
        {
            m_Options.Add(o ?? string.Empty);
        }

        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        m_Value = 0;
        RefreshShownValue();
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Shows the current option on the caption.</summary>
    public void RefreshShownValue()
    {
        if (m_CaptionText is not null && m_CaptionText)
        {
            m_CaptionText.Value = m_Value >= 0 && m_Value < m_Options.Count ? m_Options[m_Value] : string.Empty;
        }
    }

    private void Set(int value, bool notify)
    {
        var v = m_Options.Count == 0 ? 0 : Math.Clamp(value, 0, m_Options.Count - 1);
        if (v == m_Value)
        {
            RefreshShownValue();
            return;
        }

        m_Value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    /// <summary>Opens the list over the topmost canvas, below the caption or above it when there is no room below.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable() || m_Options.Count == 0)
        {
            return;
        }

        var canvasRt = RootCanvasRect();
        if (canvasRt is null)
        {
            return;
        }

        // Corners in the canvas's space: lower-left, upper-left, upper-right, lower-right.
        Span<Vector3> world = stackalloc Vector3[4];
        GameObject.RectTransform!.GetWorldCorners(world);
        var toCanvas = canvasRt.WorldToLocalMatrix;
        var lowerLeft = Vector3.Transform(world[0], toCanvas);
        var upperRight = Vector3.Transform(world[2], toCanvas);
        var width = upperRight.X - lowerLeft.X;
        var visible = Math.Min(m_Options.Count, Math.Max(1, MaxVisibleItems));
        var height = visible * ItemHeight;
        var canvasRect = canvasRt.Rect;
        var top = lowerLeft.Y;
        if (top - height < canvasRect.YMin && upperRight.Y + height <= canvasRect.YMax)
        {
            top = upperRight.Y + height;
        }

        m_Blocker = GameObject.CreateUI("Dropdown Blocker", canvasRt);
        m_Blocker.RectTransform!.Stretch();
        m_Blocker.AddComponent<TouchArea>();
        m_Blocker.AddComponent<Closer>(c => c.Owner = this);

        m_List = GameObject.CreateUI("Dropdown List", canvasRt);
        var listRt = m_List.RectTransform!;
        listRt.Pivot = new Vector2(0f, 1f);
        listRt.SizeDelta = new Vector2(width, height);
        listRt.LocalPosition = new Vector3(lowerLeft.X, top, 0f);
        m_List.AddComponent<Image>(i =>
        {
            i.Color = ListColor;
            i.Shape = ShapeKind.Rectangle;
            i.OutlineColor = ListColor.Darken(0.25f);
            i.OutlineWidth = 2f;
        });
        var scroll = m_List.AddComponent<ScrollRect>(s =>
        {
            s.MovementType = MovementType.Clamped;
            s.Inertia = true;
        });

        var contentRt = DefaultControls.CreateScrollContent(listRt, 0f, m_Options.Count * ItemHeight, out var viewport);
        scroll.Viewport = viewport;
        scroll.Content = contentRt;

        var fontSize = ItemFontSize > 0f ? ItemFontSize : m_CaptionText?.FontSize ?? 28f;
        m_Items.Clear();
        for (var i = 0; i < m_Options.Count; i++)
        {
            var index = i;
            var item = GameObject.CreateUI("Item " + i + ": " + m_Options[i], contentRt);
            item.RectTransform!.SizeDelta = new Vector2(width, ItemHeight);
            var bg = item.AddComponent<Image>(im =>
            {
                im.Shape = ShapeKind.Rectangle;
                im.Color = i == m_Value ? CheckedItemColor : ListColor;
            });
            var button = item.AddComponent<Button>(b => b.TargetGraphic = bg);
            button.OnClick.AddListener(() => OnItemClicked(index));
            m_Items.Add(button);
            var label = GameObject.CreateUI("Item Label", item.Transform);
            var lrt = label.RectTransform!;
            lrt.Stretch();
            lrt.OffsetMin = new Vector2(16f, 0f);
            lrt.OffsetMax = new Vector2(-16f, 0f);
            label.AddComponent<Text>(t =>
            {
                t.Value = m_Options[index];
                t.FontSize = fontSize;
                t.Font = m_CaptionText?.Font;
                t.Color = ItemTextColor;
                t.Alignment = TextAnchor.MiddleLeft;
                t.Wrap = false;
                t.ShrinkToFit = true;
            });
        }

        // Open with the current value in view.
        if (m_Options.Count > visible)
        {
            scroll.VerticalNormalizedPosition = 1f - Mathf.Clamp01((m_Value - ((visible - 1) * 0.5f)) / (m_Options.Count - visible));
        }
    }

    /// <summary>Closes the list (its objects go at the end of the frame).</summary>
    public void Hide()
    {
        m_Items.Clear();
        if (m_List is not null)
        {
            EngineObject.Destroy(m_List);
            m_List = null;
        }

        if (m_Blocker is not null)
        {
            EngineObject.Destroy(m_Blocker);
            m_Blocker = null;
        }
    }

    private void OnItemClicked(int index)
    {
        Hide();
        Value = index;
    }

    private RectTransform? RootCanvasRect()
    {
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                root = c;
            }
        }

        return root?.GameObject.RectTransform;
    }

    /// <summary>The full-canvas catcher behind the open list: a click on it closes the list.</summary>
    private sealed class Closer : Behaviour, IPointerClickHandler
    {
        public Dropdown? Owner { get; set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (Owner is not null && Owner)
            {
                Owner.Hide();
            }
        }
    }
}
