/*
 * Supplies the stage editor's screen, strip item, layout switch and result dialog as object trees
 * made in code, together with the editor's scene. Loading the module runs Register, which gives
 * Resources a builder for each template path and a factory for the scene. A builder creates and
 * places the widgets, then adds the matching component to the root and fills in its references.
 * FindWorldRoot is the counterpart of the scene factory: it finds the object the factory made by
 * its name. Positions are worked out by hand from neighbouring sizes, so widths and offsets have
 * to change together.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>
/// The stage editor's templates, built in code in the house style: the editor screen, an item of its strip, the
/// layout switch, the dialog after a clear, and the engine scene "Scenes/StageEdit".
/// </summary>
public static class StageEditTemplates
{
    /// <summary>The root of the editor's scene, under which the editor play lives.</summary>
    public const string WorldRootName = "StageEditWorld";

    /// <summary>The editor's items keep this size; the strip scrolls when there are more kinds than fit.</summary>
    public const float EditItemSize = 64f;

    /// <summary>
    /// Covers both the check and the registrations, so two threads cannot both find the flag false
    /// and register twice.
    /// </summary>
    private static readonly object s_Gate = new();
    private static bool s_Registered;

    /// <summary>
    /// Runs when the module is first used, before its other code, so the paths and the scene name
    /// are known by then.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The editor's templates must exist before the out-game scene asks for them by path.")]
    internal static void RegisterOnLoad() => Register();

    /// <summary>
    /// Harmless to repeat: once a run has completed, later calls return at the flag without
    /// touching Resources.
    /// </summary>
    public static void Register()
    {
        lock (s_Gate)
        {
            if (s_Registered)
            {
                return;
            }

            Resources.RegisterTemplate(UIStageEdit.AssetPath, BuildStageEdit);
            Resources.RegisterTemplate(UIStageEditInventoryItem.AssetPath, BuildInventoryItem);
            Resources.RegisterTemplate(UIStageEditLayoutButton.AssetPath, BuildLayoutButton);
            Resources.RegisterTemplate(UIStageEditResult.AssetPath, BuildResult);
            // The factory's one object carries WorldRootName, and FindWorldRoot searches for that
            // same constant; a different name here would make it return null.
            Resources.RegisterScene(StageEditScene.SceneName, static _ => new GameObject(WorldRootName));
            // Reached only if all five registrations succeeded, so a failed run can be tried
            // again.
            s_Registered = true;
        }
    }

    /// <summary>The editor scene's root when the scene is loaded; otherwise none, and the editor stands at the top.</summary>
    public static Transform? FindWorldRoot()
    {
        // A scene that is not loaded is an expected case and gives null, not an error, so callers
        // have to handle null.
        var scene = SceneManager.GetSceneByPath(StageEditScene.SceneName);
        if (scene is null)
        {
            return null;
        }

        // Looks at the scene's top-level objects only and takes the first match; an object of that
        // name deeper in the tree is not found.
        foreach (var go in scene.RootObjects)
        {
            if (go.Name == WorldRootName)
            {
                return go.Transform;
            }
        }

        // A loaded scene without such a root gives the same null as a scene that is not loaded.
        return null;
    }

    private static GameObject BuildStageEdit()
    {
        var root = UIStyle.Stretched("UIStageEdit", null);
        const float bar = InGameUITemplates.BarHeight;

        // Title bar, as high as the in-game one so the whole layout area stays in view: back on the left, the
        // slot's title, and under it the reminder of what a stage needs.
        var top = UIStyle.EdgeStrip(root.Transform, "TopBar", top: true, new Vector2(-16f, bar - 12f), -6f);
        InGameUITemplates.Band(top, UIStyle.Green);
        var back = InGameUITemplates.IconButton(top.Transform, "BackButton", InGameIcons.Back, string.Empty, new Vector2(76f, 64f), UIStyle.Blue);
        // The button is 76 wide, so a centre at 8 + 38 puts it from 8 to 84 and leaves 12 before
        // the title and guide at 96.
        InGameUITemplates.Place(back.RectOf(), new Vector2(0f, 0.5f), new Vector2(8f + 38f, 0f));

        // Empty until UIStageEdit.OnCreated writes the slot's title, which it does only when it is
        // given a Param.
        var title = UIStyle.Label(top.Transform, "Title", string.Empty, 30f, UIStyle.Ink);
        var trt = title.RectTransform;
        trt.Stretch();
        trt.OffsetMin = new Vector2(96f, 30f);
        trt.OffsetMax = new Vector2(-16f, -4f);
        title.ShrinkToFit = true;
        title.Wrap = false;

        var guide = UIStyle.Label(top.Transform, "Guide", TextMasterData.Get("STAGEEDIT_GUIDE"), 18f, UIStyle.Ink.WithAlpha(0.8f));
        var grt = guide.RectTransform;
        grt.Stretch();
        // Title and guide are both inset from the top and bottom of the bar, so their heights
        // follow BarHeight: the bar's height less 34 for the title and less 48 for the guide.
        grt.OffsetMin = new Vector2(96f, 4f);
        grt.OffsetMax = new Vector2(-48f, -44f);

        // Long in some languages: it may take two lines rather than run out of the bar.
        guide.ShrinkToFit = true;
        guide.Wrap = true;
        guide.RaycastTarget = false;

        // Bottom bar: the strip of kinds, then reset and play at the right hand.
        var bottom = UIStyle.EdgeStrip(root.Transform, "BottomBar", top: false, new Vector2(-16f, bar + 8f), 6f);
        InGameUITemplates.Band(bottom, UIStyle.Green);

        var play = InGameUITemplates.IconButton(bottom.Transform, "PlayButton", InGameIcons.Play, TextMasterData.Get("INGAME_BUTTON_PLAY"), new Vector2(112f, 84f), UIStyle.Green);
        // Right margin 8 plus half of the width 112: the button covers 8 to 120 from the bar's
        // right edge.
        InGameUITemplates.Place(play.RectOf(), new Vector2(1f, 0.5f), new Vector2(-8f - 56f, 0f));
        var playIcon = play.Transform.Find("Icon")!.GameObject;
        var stopIcon = GameObject.CreateUI("StopIcon", play.Transform);
        // Takes over the play icon's rectangle so that swapping the two icons does not shift the
        // picture. Only the play icon is active at first, and the screen component gets both.
        InGameUITemplates.CopyRect(playIcon.RectTransform!, stopIcon.RectTransform!);
        stopIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Stop;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        stopIcon.SetActive(false);

        var reset = InGameUITemplates.IconButton(bottom.Transform, "ResetButton", InGameIcons.Reset, TextMasterData.Get("INGAME_BUTTON_RESET"), new Vector2(92f, 84f), UIStyle.Orange);
        // Adds up margin 8, play button 112, gap 8 and half of its own 92, so it covers 128 to 220
        // from the right.
        InGameUITemplates.Place(reset.RectOf(), new Vector2(1f, 0.5f), new Vector2(-8f - 112f - 8f - 46f, 0f));

        var strip = GameObject.CreateUI("Inventory", bottom.Transform);
        var srt = strip.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(8f, 8f);
        // The same sum with the full reset width and a gap of 10 gives 230, so the strip ends 10
        // units left of the reset button. Widening either button means changing this too.
        srt.OffsetMax = new Vector2(-(8f + 112f + 8f + 92f + 10f), -8f);
        strip.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 18f;
            i.Color = Color.FromBytes(0xEA, 0xF5, 0xEC);
            i.OutlineColor = UIStyle.Outline(UIStyle.Green).WithAlpha(0.5f);
            i.OutlineWidth = 2f;
        });
        // Clips items that scroll past the strip's edges, which would otherwise be drawn over the
        // buttons beside it.
        strip.AddComponent<RectMask>();
        var inventory = strip.AddComponent<UIInventory>(u => u.MinItemSize = EditItemSize);

        var playText = play.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        // UIStageEdit.OnCreated skips a missing header or inventory without an error, so a
        // reference left out here shows up as an empty title or strip and not as an exception.
        root.AddComponent<UIStageEdit>(u =>
        {
            u.HeaderText = title;
            u.PlayButton = play;
            u.PlayIcon = playIcon;
            u.StopIcon = stopIcon;
            u.PlayText = playText;
            u.BackButton = back;
            u.ResetButton = reset;
            u.Inventory = inventory;
        });
        return root;
    }

    private static GameObject BuildInventoryItem()
    {
        // ItemTile returns the tile's root and the image for the kind's picture; the lock is then
        // laid over both.
        var (root, image) = InGameUITemplates.ItemTile("UIStageEditInventoryItem", UIStyle.Green);

        var mask = UIStyle.Stretched("Lock", root.Transform);
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 16f;
            i.Color = new Color(0.17f, 0.23f, 0.29f, 0.6f);
            i.RaycastTarget = false;
        });
        var lockIcon = GameObject.CreateUI("Icon", mask.Transform);
        var lrt = lockIcon.RectTransform!;
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0.5f);
        lrt.SizeDelta = new Vector2(40f, 40f);
        lockIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Lock;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // Starts unlocked. The lock icon is a child of the mask, so switching LockIconObject shows
        // or hides the dimming and the icon together.
        mask.SetActive(false);

        root.AddComponent<UIStageEditInventoryItem>(u =>
        {
            u.Icon = image;
            u.LockIconObject = mask;
        });
        return root;
    }

    // A pill under the title bar, with the badge colours of the choice it makes.
    private static GameObject BuildLayoutButton()
    {
        var root = GameObject.CreateUI("UIStageEditLayoutButton");
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(280f, 64f);
        // Anchor and pivot are both at the top centre, so this is the pill's upper edge: 10 units
        // below BarHeight.
        rt.AnchoredPosition = new Vector2(0f, -(InGameUITemplates.BarHeight + 10f));

        var layout = UIStyle.Button(root.Transform, "SetLayoutButton", TextMasterData.Get("STAGEEDIT_BUTTON_LAYOUT"), new Vector2(280f, 64f), StageEditBadge.ColorOf(EditStageObject.Type.Layout), 26f);
        var inventory = UIStyle.Button(root.Transform, "SetInventoryButton", TextMasterData.Get("STAGEEDIT_BUTTON_INVENTORY"), new Vector2(280f, 64f), StageEditBadge.ColorOf(EditStageObject.Type.Inventory), 26f);
        AddButtonIcon(layout, InGameIcons.Lock);
        AddButtonIcon(inventory, StageEditIcons.Move);
        // Both buttons start hidden, so the pill shows nothing until one of them is activated
        // through the component's references.
        layout.GameObject.SetActive(false);
        inventory.GameObject.SetActive(false);
        root.AddComponent<UIStageEditLayoutButton>(u =>
        {
            u.SetLayoutButton = layout;
            u.SetInventoryButton = inventory;
        });
        return root;
    }

    /// <summary>
    /// Makes room in a finished button by moving its caption. The icon is 36 wide around 14 + 18
    /// and so covers 14 to 50, and the caption starts at 56. It needs a child named "Text" and
    /// throws without one.
    /// </summary>
    private static void AddButtonIcon(PushInButton button, Sprite? sprite)
    {
        var text = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        text.RectTransform.OffsetMin = new Vector2(56f, UIStyle.ButtonDepth);
        text.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        var icon = GameObject.CreateUI("Icon", button.Transform);
        var irt = icon.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new Vector2(0f, 0.5f);
        irt.SizeDelta = new Vector2(36f, 36f);
        // The caption's area begins at ButtonDepth, so its middle lies half of that above the
        // button's; the icon is raised by the same amount to stay level with it.
        irt.AnchoredPosition = new Vector2(14f + 18f, UIStyle.ButtonDepth * 0.5f);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }

    private static GameObject BuildResult()
    {
        var root = UIStyle.Stretched("UIStageEditResult", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(440f, 420f), UIStyle.Green);
        var ct = card.Transform;
        var title = UIStyle.TitleBand(ct, TextMasterData.Get("STAGEEDIT_RESULT_TITLE"), UIStyle.Green, 84f, 38f);

        var message = UIStyle.Label(ct, "Message", TextMasterData.Get("STAGEEDIT_RESULT_MESSAGE"), 26f, UIStyle.Ink);
        var mrt = message.RectTransform;
        mrt.Stretch();
        // On the 440 by 420 card these insets leave 376 by 110 for the message, between the title
        // band and the buttons.
        mrt.OffsetMin = new Vector2(32f, 200f);
        mrt.OffsetMax = new Vector2(-32f, -110f);
        message.ShrinkToFit = true;

        // The strip's 160 units from 24 up end at 184, 16 below the message. Two buttons of 68 and
        // a gap of 14 take 150 of them, so a third would not fit.
        var list = UIStyle.EdgeStrip(ct, "Buttons", top: false, new Vector2(-60f, 160f), 24f);
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.LowerCenter;
            // With control and expansion off, the buttons keep their 300 by 68, and LowerCenter
            // leaves the spare height above them.
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var size = new Vector2(300f, 68f);
        var save = UIStyle.Button(list.Transform, "SaveButton", TextMasterData.Get("STAGEEDIT_RESULT_SAVE"), size, UIStyle.Green);
        save.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);
        var back = UIStyle.Button(list.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), size, UIStyle.Blue);

        root.AddComponent<UIStageEditResult>(r =>
        {
            r.SaveButton = save;
            r.BackButton = back;
        });
        // The transition works on the card's rectangle and on the CanvasGroup of the whole root,
        // which also contains the backdrop.
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
