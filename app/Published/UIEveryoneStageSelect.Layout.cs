/*
 * Builds the object tree of the published-stage browser and hands the parts that change at run
 * time to the screen component. BuildLayout stacks the count, the tabs, the list and the tool
 * buttons on the card, with BuildTab and SortMark making the two composite pieces. Texts that
 * depend on player data or on the sort order start as placeholders here, and the component fills
 * them when the screen is created or the list is refreshed. The offsets of neighbouring strips
 * depend on each other, so moving one usually means adjusting the next.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Published;

/// <summary>The published-stage browser built in code in the house style.</summary>
public sealed partial class UIEveryoneStageSelect
{
    /// <summary>A full-screen card: title band, count, six tabs, sort and code buttons, the list and a close button.</summary>
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Screen("UIEveryoneStageSelect", UIStyle.Blue, "OUTGAME_EVERYONESTAGE_TITLE", bottom: 196f);
        var ct = card.Transform;

        var countRow = UIStyle.EdgeStrip(ct, "CountRow", top: true, new Vector2(-40f, 36f), -96f);
        var caption = UIPieces.Live(UIStyle.Label(countRow.Transform, "Caption", string.Empty, 22f, UIStyle.Ink), "OUTGAME_EVERYONESTAGE_CLEAR_COUNT");
        caption.RectTransform.Stretch();
        // The caption ends at the middle of the strip, aligned right, and the count starts there,
        // aligned left with a 14 gap. The pair therefore stays together around the middle however
        // long either text gets.
        caption.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        caption.Alignment = TextAnchor.MiddleRight;
        var count = UIStyle.Label(countRow.Transform, "ClearStageCount", "0 / 0", 26f, UIStyle.Blue);
        count.RectTransform.Stretch();
        count.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        count.RectTransform.OffsetMin = new Vector2(14f, 0f);
        count.Alignment = TextAnchor.MiddleLeft;

        // Tabs stand on the list's top edge; the selected one rises by its upper-right offset, short of the count.
        var tabRow = UIStyle.EdgeStrip(ct, "Tabs", top: true, new Vector2(-36f, 46f), -156f);
        tabRow.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 4f;
            g.ChildControlHeight = true;
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
        });
        // Position i in both arrays belongs to the EveryoneStageTab with value i, because the loop
        // casts the index and OnCreated casts it again over TabList. Keep both arrays in enum
        // order and equally long: a missing colour would throw, and a swapped key would label a
        // tab with another tab's filter.
        string[] tabKeys =
        [
            "OUTGAME_EVERYONESTAGE_TAB_UNCLEARED", "OUTGAME_EVERYONESTAGE_TAB_ALL", "OUTGAME_EVERYONESTAGE_TAB_EASY",
            "OUTGAME_EVERYONESTAGE_TAB_NORMAL", "OUTGAME_EVERYONESTAGE_TAB_HARD", "OUTGAME_EVERYONESTAGE_TAB_CREATED",
        ];
        Color[] tabColors = [UIStyle.Orange, UIStyle.Blue, UIStyle.Green, UIStyle.Yellow, UIStyle.Red, UIStyle.Orange];
        var tabs = new List<UIEveryoneStageSelectTab>(tabKeys.Length);
        for (var i = 0; i < tabKeys.Length; i++)
        {
            tabs.Add(BuildTab(tabRow.Transform, (EveryoneStageTab)i, tabKeys[i], tabColors[i]));
        }

        var scroll = DefaultControls.CreateScrollView("StageScroll", ct, Vector2.Zero, spacing: 10f);
        var srt = scroll.GameObject.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(18f, 96f);
        // The top inset of 202 is the tab strip's offset plus its height, 156 + 46, so the list
        // begins where the tabs end. The bottom inset of 96 leaves 8 above the tool row, which is
        // 70 high at offset 18.
        srt.OffsetMax = new Vector2(-18f, -202f);
        scroll.GameObject.GetComponent<Image>()!.Color = UIStyle.Blue.Lighten(0.8f);
        if (scroll.Content!.GetComponent<VerticalLayoutGroup>() is { } list)
        {
            list.Padding = RectOffset.All(10f);
            // With few rows, each keeps its own height instead of being stretched to fill the
            // list.
            list.ChildForceExpandHeight = false;
        }

        var message = UIStyle.Label(ct, "Message", string.Empty, 24f, UIStyle.Ink);
        message.RectTransform.Stretch();
        message.RectTransform.OffsetMin = new Vector2(40f, 200f);
        message.RectTransform.OffsetMax = new Vector2(-40f, -260f);
        message.ShrinkToFit = true;
        // The message lies over the list area, so it must let pointer input through. It stays
        // hidden until UpdateItem finds an empty tab that has a text for it.
        message.RaycastTarget = false;
        message.GameObject.SetActive(false);

        var tools = UIStyle.ButtonRow(ct, "Tools", new Vector2(-40f, 70f), 18f, spacing: 16f);
        // The label is left empty because UpdateItem writes it, and turns the icon, from the
        // remembered order.
        var sort = UIStyle.Button(tools.Transform, "SortButton", string.Empty, new Vector2(212f, 62f), UIStyle.Green, 22f);
        var sortText = sort.GetComponentInChildren<Text>(true)!;
        // Moves the label's left edge to 44, making room for the icon placed near the button's
        // left side.
        sortText.RectTransform.OffsetMin = new Vector2(44f, UIStyle.ButtonDepth);
        var icon = GameObject.CreateUI("SortIcon", sort.Transform);
        UIStyle.Place(icon.RectTransform!, new Vector2(0f, 0.5f), new Vector2(30f, 3f), new Vector2(26f, 26f));
        var sortIcon = SortMark(icon);
        var code = UIStyle.Button(tools.Transform, "CodeButton", string.Empty, new Vector2(212f, 62f), UIStyle.Orange, 22f);
        UIPieces.Live(code.GetComponentInChildren<Text>(true)!, "OUTGAME_STAGECODE_BUTTON");

        var close = UIPieces.CloseButton(root.Transform, "BUTTON_CLOSE", 142f);
        root.AddComponent<UIEveryoneStageSelect>(s =>
        {
            s.ClearStageCount = count;
            s.ScrollContentsRoot = scroll.Content!.Transform;
            s.ScrollRect = scroll;
            s.Message = message;
            s.CloseButton = close;
            s.TabList = tabs;
            s.SortButton = sort;
            s.SortIcon = sortIcon;
            s.SortText = sortText;
            s.CodeButton = code;
        });
        return UIPieces.Finish(root, card);
    }

    private static UIEveryoneStageSelectTab BuildTab(Transform parent, EveryoneStageTab tab, string key, Color color)
    {
        var go = GameObject.CreateUI(tab + "Tab", parent);
        var button = UIStyle.Button(go.Transform, "Button", string.Empty, Vector2.Zero, color, 18f);
        // The button was created with zero size; stretching makes it follow the width that the tab
        // row's layout group gives its parent.
        button.GameObject.RectTransform!.Stretch();
        // A narrow tab: a two-word name ("Не пройдены") takes two lines rather than shrink out of reading, and the
        // label keeps only the margin the tab needs.
        var label = UIPieces.Live(button.GetComponentInChildren<Text>(true)!, key);
        label.RectTransform.OffsetMin = new Vector2(8f, UIStyle.ButtonDepth);
        label.RectTransform.OffsetMax = new Vector2(-8f, 0f);
        // Only the button is set here; the tab learns which filter it stands for later, through
        // Initialize in OnCreated.
        return go.AddComponent<UIEveryoneStageSelectTab>(t => t.Button = button);
    }

    /// <summary>The sort mark: three bars narrowing downward, which the screen flips upside down for the other order.</summary>
    private static Image SortMark(GameObject icon)
    {
        // This transparent image draws nothing itself. It gives the screen one Image whose
        // transform can be flipped, carrying all three bars with it.
        var mark = icon.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        // Each pair is a bar's vertical offset and width. Bars 6 high at 9, 0 and -9 leave gaps of
        // 3 and lie evenly around the centre, so a flip swaps the 26 and 10 wide bars without
        // shifting the mark.
        foreach (var (y, w) in new[] { (9f, 26f), (0f, 18f), (-9f, 10f) })
        {
            var bar = GameObject.CreateUI("Bar", icon.Transform);
            UIStyle.Place(bar.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(w, 6f));
            bar.AddComponent<Image>(i =>
            {
                i.Shape = ShapeKind.RoundedRectangle;
                i.CornerRadius = 3f;
                i.Color = Color.White;
                i.RaycastTarget = false;
            });
        }

        return mark;
    }
}
