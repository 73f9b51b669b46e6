/*
 * Lays out a card with a tab bar along its top and a body below, then switches between pages that
 * share the body. The constructor makes the empty frame. Add builds a page at once, gives it a
 * button and records the pair, and a click on the button calls Show with the pair's position in
 * the list. Show then sets which page is active and how the tabs are coloured.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Plinkora.Tools.Gallery;

/// <summary>The card at the bottom of the gallery: a row of tabs and one page per tab, only the chosen one shown.</summary>
public sealed class GalleryTabs
{
    /// <summary>
    /// Each tab's listener holds its position in this list, so entries must keep their order.
    /// </summary>
    private readonly List<(Button Tab, GameObject Page)> m_Pages = [];
    private readonly Transform m_Bar;
    private readonly RectTransform m_Body;
    private readonly Color m_Accent;

    public GalleryTabs(Transform canvas, Color accent)
    {
        m_Accent = accent;
        var card = GameObject.CreateUI("DemoCard", canvas);
        var crt = card.RectTransform!;
        // A phone-wide card, centred, so a wide window does not stretch it.
        crt.AnchorMin = new Vector2(0.5f, 0f);
        crt.AnchorMax = new Vector2(0.5f, 0f);
        crt.Pivot = new Vector2(0.5f, 0f);
        crt.SizeDelta = new Vector2(516f, 350f);
        crt.AnchoredPosition = new Vector2(0f, 12f);
        card.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 24f;
            i.Color = new Color(1f, 1f, 1f, 0.85f);
            i.OutlineColor = accent.Darken(0.3f);
            i.Shadow = true;
        });

        var bar = GameObject.CreateUI("Tabs", card.Transform);
        var brt = bar.RectTransform!;
        brt.AnchorMin = new Vector2(0f, 1f);
        brt.AnchorMax = new Vector2(1f, 1f);
        brt.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the card's width, so this x is relative to it: 516 - 24 makes the bar
        // 492 wide.
        brt.SizeDelta = new Vector2(-24f, 40f);
        brt.AnchoredPosition = new Vector2(0f, -10f);
        bar.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8f;
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
        });
        m_Bar = bar.Transform;

        var body = GameObject.CreateUI("Pages", card.Transform);
        m_Body = body.RectTransform!;
        m_Body.AnchorMin = Vector2.Zero;
        m_Body.AnchorMax = Vector2.One;
        m_Body.OffsetMin = new Vector2(12f, 12f);
        // The bar ends 50 units below the card's top (10 of offset and 40 of height), so 58 leaves
        // a gap of 8 above the pages.
        m_Body.OffsetMax = new Vector2(-12f, -58f);
    }

    /// <summary>Adds a tab whose page the builder fills; the first tab starts shown.</summary>
    public void Add(string label, Action<RectTransform> build)
    {
        var page = GameObject.CreateUI(label + "Page", m_Body);
        page.RectTransform!.Stretch();
        // The builder runs now, not on the first click, and gets a page that already fills the
        // body.
        build(page.RectTransform);
        var tab = DefaultControls.CreateButton(label + "Tab", m_Bar, label, new Vector2(100f, 40f));
        tab.GetComponentInChildren<Text>()!.FontSize = 22f;
        // Read before the pair is added, so it equals the position the pair is about to take. Each
        // call has its own copy for its listener to keep.
        var index = m_Pages.Count;
        tab.OnClick.AddListener(() => Show(index));
        m_Pages.Add((tab, page));
        // Hides the page just built unless it is the first. A tab added later also brings the view
        // back to the first page.
        Show(0);
    }

    /// <summary>
    /// Sets every page and tab afresh, so it does not need to know which was shown before. An index
    /// outside the list throws nothing: it hides all the pages and greys all the tabs.
    /// </summary>
    public void Show(int index)
    {
        for (var i = 0; i < m_Pages.Count; i++)
        {
            var (tab, page) = m_Pages[i];
            var on = i == index;
            page.SetActive(on);
            var img = (Image)tab.TargetGraphic!;
            img.Color = on ? m_Accent : new Color(0.9f, 0.93f, 0.95f);
            tab.GetComponentInChildren<Text>()!.Color = on ? Color.White : DefaultControls.TextColor;
        }
    }
}
