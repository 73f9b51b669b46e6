using System.Numerics;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// A strip advert at an edge of the screen. It appears once an advert has loaded, unless hidden; a later load
/// replaces the advert in place, and a failed one keeps the advert already shown. Tapping it opens the advertiser
/// (opened, then closed when the player is back).
/// </summary>
public sealed class BannerView : AdBase
{
    private readonly Action m_ClickAction;
    private GameObject? m_Layer;
    private RectTransform? m_Strip;
    private Text? m_Headline;
    private Image? m_Icon;
    private bool m_HasAdvert;
    private bool m_Hidden;

    public BannerView(string unitId, AdSize size, AdPosition position)
        : base(unitId, AdFormat.Banner)
    {
        Size = size;
        Position = position;
        m_ClickAction = OnClick;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True while the banner is on screen (loaded, shown and not destroyed).</summary>
    public bool IsVisible => IsUsable && m_HasAdvert && !m_Hidden;

    /// <summary>The strip on screen, or null before the first advert has loaded.</summary>
    internal RectTransform? Strip => m_Strip;

    public void Show()
    {
        m_Hidden = false;
        Apply();
    }

    public void Hide()
    {
        m_Hidden = true;
        Apply();
    }

    /// <summary>The banner's height on screen in pixels (0 before it has loaded).</summary>
    public float GetHeightInPixels() => m_Strip is null || !IsUsable ? 0f : m_Strip.WorldRect.Height;

    public float GetWidthInPixels() => m_Strip is null || !IsUsable ? 0f : m_Strip.WorldRect.Width;

    private protected override void OnContentLoaded()
    {
        m_HasAdvert = true;
        if (m_Layer is null)
        {
            Build();
        }

        var content = Sdk.NextContent();
        m_Headline!.Value = AdLook.Headline(content);
        m_Icon!.Color = AdLook.Accent(content);
        Apply();
    }

    private protected override void OnDestroyed()
    {
        EngineObject.Destroy(m_Layer);
        m_Layer = null;
        m_Strip = null;
    }

    private void Apply()
    {
        if (m_Layer is not null && IsUsable)
        {
            m_Layer.SetActive(m_HasAdvert && !m_Hidden);
        }
    }

    private void OnClick()
    {
        if (!IsVisible)
        {
            return;
        }

        // A desktop has no advertiser page to open; the pair of events still arrives as a phone would send it.
        Sdk.Raise(this, AdEventKind.Opened);
        Sdk.Raise(this, AdEventKind.Closed);
    }

    private void Build()
    {
        m_Layer = AdLook.CreateLayer("BannerAd", AdsSystem.BannerSortingOrder);
        var strip = GameObject.CreateUI("AdBanner", m_Layer.Transform);
        var size = Size.Resolve(AdLook.ReferenceResolution.X);
        var anchor = Position switch
        {
            AdPosition.Top => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 1f),
            AdPosition.TopRight => new Vector2(1f, 1f),
            AdPosition.BottomLeft => new Vector2(0f, 0f),
            AdPosition.BottomRight => new Vector2(1f, 0f),
            AdPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 0f),
        };
        m_Strip = AdLook.Place(strip, anchor, Vector2.Zero, size);
        if (Size.Width == AdSize.FullWidth)
        {
            m_Strip.AnchorMin = new Vector2(0f, anchor.Y);
            m_Strip.AnchorMax = new Vector2(1f, anchor.Y);
            m_Strip.SizeDelta = new Vector2(0f, size.Y);
        }

        var background = AdLook.AddShape(strip, ShapeKind.Rectangle, Color.White);
        background.OutlineColor = new Color(0.8f, 0.8f, 0.8f);
        background.OutlineWidth = 1f;
        var button = strip.AddComponent<Button>(b => b.TargetGraphic = background);
        button.OnClick.AddListener(m_ClickAction);

        var h = size.Y;
        var icon = GameObject.CreateUI("Icon", strip.Transform);
        AdLook.Place(icon, new Vector2(0f, 0.5f), new Vector2(h * 0.2f, 0f), new Vector2(h * 0.7f, h * 0.7f));
        m_Icon = AdLook.AddShape(icon, ShapeKind.Circle, AdLook.Accent(0));
        m_Icon.RaycastTarget = false;

        m_Headline = AdLook.AddLabel(strip.Transform, "Headline", string.Empty, MathF.Min(20f, h * 0.4f), AdLook.Ink);
        m_Headline.RectTransform.OffsetMin = new Vector2(h * 1.1f, 0f);
        m_Headline.RectTransform.OffsetMax = new Vector2(-h * 1.6f, 0f);
        m_Headline.Alignment = TextAnchor.MiddleLeft;
        m_Headline.Wrap = false;
        m_Headline.ShrinkToFit = true;

        var open = GameObject.CreateUI("Open", strip.Transform);
        AdLook.Place(open, new Vector2(1f, 0.5f), new Vector2(-h * 0.2f, 0f), new Vector2(h * 1.3f, h * 0.55f));
        AdLook.AddShape(open, ShapeKind.RoundedRectangle, AdLook.Accent(4), h * 0.27f).RaycastTarget = false;
        AdLook.AddLabel(open.Transform, "Text", "Open", h * 0.3f, Color.White);

        AdLook.CreateBadge(strip.Transform, new Vector2(0f, 1f), Vector2.Zero, MathF.Min(16f, h * 0.32f));
    }
}
