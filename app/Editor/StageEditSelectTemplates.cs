/*
 * Supplies the edit-stage list, its slot and the submission dialog as object trees made in code.
 * Loading the module runs Register, which hands Resources one builder method per asset path, so a
 * tree is made when its builder is called and not at registration. Each builder lays out the
 * visuals first and then adds the screen's own component to the root, passing it the widgets it
 * works with. Small helpers make the title band, the captions, the dialog shell and the lock
 * masks. The registration flag and its lock are the only state; builders keep nothing between
 * calls.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>
/// The templates of the edit-stage list, its slots, and the submission dialog, built in code in the
/// house style: cards with a coloured band, push-in buttons, greyed buttons with a lock mask.
/// </summary>
public static class StageEditSelectTemplates
{
    /// <summary>Height of one slot in the list, in canvas units.</summary>
    public const float ItemHeight = 132f;

    /// <summary>
    /// Held for the whole of Register, so a second thread waits for the first to finish and then
    /// finds the flag set, instead of registering the same paths again.
    /// </summary>
    private static readonly object s_Gate = new();
    private static bool s_Registered;

    /// <summary>
    /// The runtime runs a module initializer before other code of the module is used, so the three
    /// paths are known without anyone calling Register.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The out-game scene opens the edit-stage list by path and asks whether it exists first.")]
    internal static void RegisterOnLoad() => Register();

    public static void Register()
    {
        lock (s_Gate)
        {
            if (s_Registered)
            {
                return;
            }

            // The builders are passed as methods, not called, so their TextMasterData lookups wait
            // until a tree is really built.
            Resources.RegisterTemplate(UIStageEditSelect.AssetPath, BuildList);
            Resources.RegisterTemplate(UIStageEditSelectItem.AssetPath, BuildItem);
            Resources.RegisterTemplate(UIStageEditApplyDialog.AssetPath, BuildApplyDialog);
            // Set last: if a registration throws, the flag stays false and a later call tries all
            // three again.
            s_Registered = true;
        }
    }

    /// <summary>
    /// The card stretches with the screen instead of having a fixed size, which is why this builder
    /// sets up its own backdrop and transition and does not go through Dialog.
    /// </summary>
    private static GameObject BuildList()
    {
        var root = UIStyle.Stretched("UIStageEditSelect", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.35f));

        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, UIStyle.Green);
        var crt = card.RectTransform;
        crt.Stretch();

        // The banner takes the bottom strip while the list is open; the card and its button stay above it.
        crt.OffsetMin = new Vector2(22f, 196f);
        // Offsets to the upper right corner are negative to move inwards: 22 units in from the
        // right and 40 down from the top.
        crt.OffsetMax = new Vector2(-22f, -40f);
        var ct = card.Transform;
        Band(ct, TextMasterData.Get("OUTGAME_STAGEEDIT_TITLE"), UIStyle.Green);

        var help = UIStyle.Button(ct, "HelpButton", TextMasterData.Get("OUTGAME_STAGEEDIT_HELP"), new Vector2(220f, 52f), UIStyle.Yellow, 24f);
        // Taking the placed point as the button's centre, its 52 units run from 98 to 150 below
        // the card's top, which leaves 14 before the scroll view starts at 164. Move the two
        // together.
        InGameUITemplates.Place(help.RectOf(), new Vector2(0.5f, 1f), new Vector2(0f, -124f));

        var scroll = DefaultControls.CreateScrollView("SlotScroll", ct, Vector2.Zero, spacing: 12f);
        var srt = scroll.GameObject.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(18f, 24f);
        srt.OffsetMax = new Vector2(-18f, -164f);
        scroll.GameObject.GetComponent<Image>()!.Color = UIStyle.Green.Lighten(0.8f);
        var content = scroll.Content!.GameObject;
        // With ChildControlHeight off, the group leaves each slot the height it brings along,
        // ItemHeight, rather than stretching a few slots over the view.
        if (content.GetComponent<VerticalLayoutGroup>() is { } stacked)
        {
            stacked.Padding = RectOffset.All(10f);
            stacked.ChildControlHeight = false;
            stacked.ChildForceExpandHeight = false;
        }

        // A child of the root and not of the card, so it sits outside the card and is not part of
        // the rectangle given to the transition. Centred at 142 with a height of 72 it reaches up
        // to 178, under the card's lower edge at 196.
        var close = UIStyle.Button(root.Transform, "CloseButton", TextMasterData.Get("BUTTON_CLOSE"), new Vector2(220f, 72f), UIStyle.Blue);
        InGameUITemplates.Place(close.RectOf(), new Vector2(0.5f, 0f), new Vector2(0f, 142f));

        // Added once the widgets exist, since the callback hands over references to them. The
        // content transform is passed as the parent for slots, not the scroll view itself.
        root.AddComponent<UIStageEditSelect>(s =>
        {
            s.ScrollContentsRoot = content.Transform;
            s.HelpButton = help;
            s.CloseButton = close;
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = crt;
            t.TargetCanvasGroup = group;
        });
        return root;
    }

    // A slot: its number on a coloured disc on the left, the edit button beside it and the other three in a row;
    // a slot not unlocked yet is covered by its unlock button.
    private static GameObject BuildItem()
    {
        var root = GameObject.CreateUI("UIStageEditSelectItem");
        // The height is given both as the rectangle's size and as the layout element's preferred
        // height, so the slot is 132 high whether or not the parent group controls heights.
        root.RectTransform!.SizeDelta = new Vector2(0f, ItemHeight);
        root.AddComponent<LayoutElement>(e => e.PreferredHeight = ItemHeight);
        root.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 22f;
            i.Color = Color.White;
            i.OutlineColor = UIStyle.Outline(UIStyle.Green).WithAlpha(0.6f);
            i.OutlineWidth = 3f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0f, -4f);
        });
        var t = root.Transform;

        var disc = GameObject.CreateUI("Number", t);
        // Centred 46 from the left edge and 64 wide, the disc covers 14 to 78, which keeps it
        // clear of the buttons that begin at 88.
        InGameUITemplates.Place(disc.RectTransform!, new Vector2(0f, 0.5f), new Vector2(46f, 10f));
        disc.RectTransform!.SizeDelta = new Vector2(64f, 64f);
        disc.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.Circle;
            i.Color = UIStyle.Green;
            i.OutlineColor = UIStyle.Outline(UIStyle.Green);
            i.OutlineWidth = 4f;
            i.RaycastTarget = false;
        });
        var number = UIStyle.Label(disc.Transform, "IndexText", "0", 36f, Color.White);
        number.RectTransform.Stretch();
        number.OutlineColor = UIStyle.Outline(UIStyle.Green);
        number.RaycastTarget = false;

        // Starts empty and is filled through StateText. Its 80 units around the same centre end at
        // 86, just short of the buttons, so longer text has to shrink.
        var state = UIStyle.Label(t, "StateText", string.Empty, 18f, UIStyle.Ink.WithAlpha(0.7f));
        InGameUITemplates.Place(state.RectTransform, new Vector2(0f, 0.5f), new Vector2(46f, -42f));
        state.RectTransform.SizeDelta = new Vector2(80f, 26f);
        state.ShrinkToFit = true;
        state.RaycastTarget = false;

        // Right of the number: the edit button across the top, the other three side by side under it.
        const float left = 88f;
        // The zero width is a placeholder for the offsets below, which tie the button to both
        // sides of the slot. The heights add up to ItemHeight: 10 margin, 54 for this button, 6
        // gap, 52 for the row and 10 margin make 132, so changing one means changing another.
        var edit = UIStyle.Button(t, "EditButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_NEW"), new Vector2(0f, 54f), UIStyle.Green, 26f);
        var ert = edit.RectOf();
        ert.AnchorMin = new Vector2(0f, 1f);
        ert.AnchorMax = new Vector2(1f, 1f);
        ert.Pivot = new Vector2(0.5f, 1f);
        ert.OffsetMin = new Vector2(left, -10f - 54f);
        ert.OffsetMax = new Vector2(-12f, -10f);
        // Depends on the button having a child named "Text"; a missing child throws here. The
        // caption is handed over separately so that it can be changed from its initial "new slot"
        // wording.
        var editText = edit.Transform.Find("Text")!.GameObject.GetComponent<Text>();

        var row = GameObject.CreateUI("Buttons", t);
        var rrt = row.RectTransform!;
        rrt.AnchorMin = new Vector2(0f, 0f);
        rrt.AnchorMax = new Vector2(1f, 0f);
        rrt.Pivot = new Vector2(0.5f, 0f);
        rrt.OffsetMin = new Vector2(left, 10f);
        rrt.OffsetMax = new Vector2(-12f, 10f + 52f);
        // The group sets the children's width and height, so the four buttons split the row evenly
        // after three gaps of 8. The size passed to them below is not their final width.
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        var size = new Vector2(100f, 52f);
        // Locked reads the button's height while wrapping it, so the height in "size" still
        // matters: 52 gives the mask a corner radius of 18.72.
        var play = Locked(UIStyle.Button(row.Transform, "PlayButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_PLAY"), size, UIStyle.Blue, 22f));
        var apply = Locked(UIStyle.Button(row.Transform, "ApplyButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_APPLY"), size, UIStyle.Yellow, 22f));
        var code = Locked(UIStyle.Button(row.Transform, "CodeButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_CODE"), size, UIStyle.Green, 22f));
        var delete = Locked(UIStyle.Button(row.Transform, "DeleteButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_DELETE"), size, UIStyle.Red, 22f));

        // Over the buttons, so a locked slot's one action is unlocking it.
        var expand = UIStyle.Button(t, "ExpandButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_EXPAND"), new Vector2(0f, 0f), UIStyle.Orange, 30f);
        // Same left, right, top and bottom margins as the edit button and the row together, so
        // both are covered while the number and state text stay visible.
        var xrt = expand.RectOf();
        xrt.Stretch();
        xrt.OffsetMin = new Vector2(left, 10f);
        xrt.OffsetMax = new Vector2(-12f, -10f);
        var video = GameObject.CreateUI("Video", expand.Transform);
        var vrt = video.RectTransform!;
        vrt.AnchorMin = vrt.AnchorMax = new Vector2(0f, 0.5f);
        vrt.SizeDelta = new Vector2(56f, 56f);
        // Raising the icon by half of ButtonDepth centres it on the part of the button above a
        // bottom strip of that depth.
        vrt.AnchoredPosition = new Vector2(46f, UIStyle.ButtonDepth * 0.5f);
        video.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Video;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // Hidden at first, so a new slot shows its normal buttons until the unlock button is
        // activated.
        expand.GameObject.SetActive(false);

        root.AddComponent<UIStageEditSelectItem>(u =>
        {
            u.IndexText = number;
            u.StateText = state;
            u.EditButton = edit;
            u.EditText = editText;
            u.PlayButton = play;
            u.ApplyButton = apply;
            u.DeleteButton = delete;
            u.CodeButton = code;
            u.ExpandButton = expand;
        });
        return root;
    }

    private static GameObject BuildApplyDialog()
    {
        // Dialog supplies the root, backdrop, card, title and transition; what is left here is the
        // card's content and the component that holds it.
        var (root, card) = Dialog("UIStageEditApplyDialog", new Vector2(480f, 600f), TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_TITLE"), UIStyle.Yellow);
        var ct = card.Transform;

        var message = UIStyle.Label(ct, "Message", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_MESSAGE"), 22f, UIStyle.Ink);
        // Positions count down from the card's top: 84 units from 104 end at 188, 12 above the
        // caption at 200. The later rows follow the same way, so a taller message pushes all of
        // them.
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-56f, 84f), -104f);
        message.ShrinkToFit = true;

        Caption(ct, "UserNameCaption", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_USER_NAME"), -200f);
        var userName = UIStyle.Label(ct, "UserName", string.Empty, 30f, UIStyle.Ink);
        UIStyle.PinToEdge(userName.RectTransform, top: true, new Vector2(-72f, 48f), -236f);
        userName.ShrinkToFit = true;
        // A long name stays on one line and shrinks, because a second line would run into the
        // caption below.
        userName.Wrap = false;

        Caption(ct, "TitleCaption", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_STAGE_TITLE"), -300f);
        var input = DefaultControls.CreateInputField("TitleInputField", ct, new Vector2(400f, 64f), TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_PLACEHOLDER"));
        InGameUITemplates.Place(input.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -372f));

        // Two buttons of 184 and a gap of 24 need 392, which fits the 440 left of the 480 card
        // after the 40 inset.
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 84f), 26f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 76f), UIStyle.Blue, 26f);
        var apply = UIStyle.Button(row.Transform, "ApplyButton", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_BUTTON"), new Vector2(184f, 76f), UIStyle.Green, 26f);
        // Gives the confirming button its own click sound; the back button gets no such component
        // here.
        apply.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);

        root.AddComponent<UIStageEditApplyDialog>(d =>
        {
            d.UserName = userName;
            d.TitleInputField = input;
            d.ApplyButton = apply;
            d.BackButton = back;
        });
        return root;
    }

    /// <summary>
    /// Returns the root for the caller's component and the card for its content. The backdrop is
    /// created before the card so that it lies behind it.
    /// </summary>
    private static (GameObject Root, Image Card) Dialog(string name, Vector2 size, string title, Color accent)
    {
        var root = UIStyle.Stretched(name, null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));
        var card = UIStyle.Card(root.Transform, "Card", size, accent);
        Band(card.Transform, title, accent);
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return (root, card);
    }

    /// <summary>
    /// Gives the list and the dialog the same band. After changing its numbers, check the content
    /// placed below it in both: the help button at -124 and the message at -104.
    /// </summary>
    private static void Band(Transform card, string title, Color accent)
    {
        var text = UIStyle.TitleBand(card, title, accent, 76f, 34f);
    }

    /// <summary>
    /// The y is negative, measured down from the card's top. The 72 inset matches the user name's,
    /// so the two share their left and right limits.
    /// </summary>
    private static void Caption(Transform card, string name, string value, float y)
    {
        var caption = UIStyle.Label(card, name, value, 22f, UIStyle.Outline(UIStyle.Green));
        UIStyle.PinToEdge(caption.RectTransform, top: true, new Vector2(-72f, 32f), y);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.ShrinkToFit = true;
    }

    /// <summary>A push-in button as a <see cref="CustomButton"/> whose lock mask greys it while it cannot be pressed.</summary>
    private static CustomButton Locked(PushInButton button)
    {
        // Added after the button's own children, so it covers them. It takes no raycasts and
        // therefore only changes the look; the pointer still reaches the button.
        var mask = UIStyle.Stretched("LockMask", button.Transform);
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = button.GameObject.RectTransform!.SizeDelta.Y * 0.36f;
            i.Color = new Color(0.16f, 0.2f, 0.26f, 0.4f);
            i.RaycastTarget = false;
        });
        var icon = GameObject.CreateUI("Lock", mask.Transform);
        var irt = icon.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new Vector2(1f, 1f);
        irt.SizeDelta = new Vector2(24f, 24f);
        irt.AnchoredPosition = new Vector2(-14f, -14f);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Lock;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // The button starts out looking usable; CustomButton receives the mask as MaskObject to
        // show it. The lock icon is a child, so it appears and disappears with the mask.
        mask.SetActive(false);
        return button.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = button;
            c.MaskObject = mask;
        });
    }
}
