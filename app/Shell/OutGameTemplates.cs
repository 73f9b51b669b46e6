/*
 * Builds object trees for five out-game templates and hands their builders to Resources, each
 * under the path its component class declares. Register is the way in; a lock and a flag keep
 * repeated calls from registering again. Each builder makes its widgets first, then adds the
 * component that drives them to the root and assigns the widgets to it, so those assignments are
 * the link between layout and behaviour. Follow, Locked, Caption and Row are shared steps that the
 * builders wrap around single widgets. Positions are fixed numbers worked out against their
 * neighbours, so moving one element often means moving the next.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Shell;

/// <summary>
/// The out-game templates, built in code in the house style: the out-game object with its camera and sky, the UI
/// layer, the main screen, the stage list and its items.
/// </summary>
public static class OutGameTemplates
{
    /// <summary>Columns of the stage grid.</summary>
    public const int StageColumns = 4;

    /// <summary>
    /// Guards s_Registered: the check and the registrations happen under one lock, so two threads
    /// cannot both find the flag false and register twice.
    /// </summary>
    private static readonly object s_Gate = new();
    private static bool s_Registered;

    public static void Register()
    {
        lock (s_Gate)
        {
            if (s_Registered)
            {
                return;
            }

            Resources.RegisterTemplate(OutGame.AssetPath, BuildOutGame);
            Resources.RegisterTemplate(OutGameUI.AssetPath, BuildOutGameUI);
            Resources.RegisterTemplate(UIOutGame.AssetPath, BuildMainScreen);
            Resources.RegisterTemplate(UIStageSelect.AssetPath, BuildStageSelect);
            Resources.RegisterTemplate(UIStageSelectItem.AssetPath, BuildStageSelectItem);
            // Set last, so if a registration throws the flag stays false and the next call goes
            // through all of them again.
            s_Registered = true;
        }
    }

    private static GameObject BuildOutGame()
    {
        var root = new GameObject("OutGame");
        var camera = new GameObject("OutGameCamera", root.Transform);
        // The camera is orthographic, so the distance of 10 does not change how large things look;
        // it only sets the camera back from the plane at Z 0.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 6f);
        new GameObject("Sky", root.Transform).AddComponent<SkyBackdrop>();
        // This must sit on the root: OutGame.Create looks for the component on the instantiated
        // object and throws when it is missing.
        root.AddComponent<OutGame>();
        return root;
    }

    private static GameObject BuildOutGameUI()
    {
        var root = GameObject.CreateUI("OutGameUI");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<AppCanvasScaler>(s =>
        {
            s.ReferenceResolution = UITemplates.ReferenceResolution;
            s.MatchWidthOrHeight = 0f;
        });
        // The nesting is canvas, safe area, stack. Because the stack is a child of the safe area,
        // the screens pushed on it are laid out inside the object that carries CanvasAdjuster
        // rather than against the bare canvas.
        var safe = UIStyle.Stretched("SafeArea", root.Transform);
        safe.AddComponent<CanvasAdjuster>();
        var stack = UIStyle.Stretched("Stack", safe.Transform).AddComponent<DefaultUIStack>();
        root.AddComponent<OutGameUI>(u =>
        {
            u.Canvas = canvas;
            u.Stack = stack;
        });
        return root;
    }

    /// <summary>
    /// Top bar (profile, menu), the title of each language with the character beside the name, the character on a
    /// round stage, the clear count, the start button, two rows of buttons and the version.
    /// </summary>
    private static GameObject BuildMainScreen()
    {
        // The root has no parent because it is the template itself. The CanvasGroup goes on this
        // root so that the fade added at the end acts on the whole screen at once.
        var root = UIStyle.Stretched("UIOutGame", null);
        var group = root.AddComponent<CanvasGroup>();
        var t = root.Transform;

        // Each key is given twice on such lines: TextMasterData.Get fills the caption now, and
        // Follow stores the key for later language changes. The two must match, or the label would
        // change its meaning when the language does.
        var profile = UIStyle.Place(Follow(UIStyle.Button(t, "UserInfoButton", TextMasterData.Get("OUTGAME_MAIN_USER_INFO"), new Vector2(150f, 58f), UIStyle.Blue, 24f), "OUTGAME_MAIN_USER_INFO"), new Vector2(0f, 1f), new Vector2(92f, -52f));
        var menu = UIStyle.Place(Follow(UIStyle.Button(t, "MenuButton", TextMasterData.Get("OUTGAME_MAIN_MENU"), new Vector2(150f, 58f), UIStyle.Blue, 24f), "OUTGAME_MAIN_MENU"), new Vector2(1f, 1f), new Vector2(-92f, -52f));

        // The array index is the LanguageType value, from 0 to 4, and SetTitles below receives
        // titles and icons in that same order. Another language means growing both arrays and that
        // call together.
        var titles = new GameObject[5];
        var titleIcons = new Image[5];
        for (var i = 0; i < titles.Length; i++)
        {
            // All five titles are built on the same spot and none is hidden here, so they overlap
            // until all but one are switched off.
            var language = (LanguageType)i;
            (titles[i], titleIcons[i]) = BuildTitle(t, language);
        }

        var stageBase = GameObject.CreateUI("CharacterStage", t);
        UIStyle.Place(stageBase.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -452f), new Vector2(250f, 54f));
        // The corner radius of 27 is half the height of 54, which rounds the ends fully; change
        // both together to keep the shape.
        stageBase.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 27f;
            i.Color = UIStyle.Green.Lighten(0.25f);
            i.OutlineColor = UIStyle.Outline(UIStyle.Green);
            i.OutlineWidth = 4f;
            i.Shadow = true;
            i.RaycastTarget = false;
        });
        var character = GameObject.CreateUI("CharacterIcon", t);
        UIStyle.Place(character.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(190f, 190f));
        // No picture is set here. PreserveAspect keeps one that is assigned later from being
        // stretched to the 190 by 190 square.
        var characterIcon = character.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var countCard = UIStyle.Card(t, "ClearCountCard", new Vector2(300f, 86f), UIStyle.Yellow);
        UIStyle.Place(countCard.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(300f, 86f));
        var countCaption = UIStyle.Label(countCard.Transform, "Caption", TextMasterData.Get("OUTGAME_MAIN_CLEAR_COUNT"), 20f, UIStyle.Ink);
        Follow(countCaption, "OUTGAME_MAIN_CLEAR_COUNT");
        // The caption hangs 6 below the top edge with a height of 30, and the number stands 4
        // above the bottom with 48. Together they use up the card's height of 86, so a taller line
        // needs a taller card.
        UIStyle.PinToEdge(countCaption.RectTransform, top: true, new Vector2(-20f, 30f), -6f);
        countCaption.ShrinkToFit = true;
        var clearCount = UIStyle.Label(countCard.Transform, "ClearCount", "0", 40f, UIStyle.Red);
        UIStyle.PinToEdge(clearCount.RectTransform, top: false, new Vector2(-20f, 48f), 4f);

        var start = UIStyle.Button(t, "StartButton", string.Empty, new Vector2(360f, 104f), UIStyle.Red, 44f);
        UIStyle.Place(start, new Vector2(0.5f, 1f), new Vector2(0f, -660f));
        // The button's own empty label serves as a model only: Caption copies its offsets and
        // outline for the two texts that replace it.
        var startText = start.GetComponentInChildren<Text>(true)!;
        var play = Follow(Caption(start.Transform, startText, "PlayText", TextMasterData.Get("OUTGAME_MAIN_PLAY"), 44f), "OUTGAME_MAIN_PLAY");
        var complete = Follow(Caption(start.Transform, startText, "CompleteText", TextMasterData.Get("OUTGAME_MAIN_COMPLETE"), 32f), "OUTGAME_MAIN_COMPLETE");
        // This must come after both Caption calls, which read from this label. Once it is gone,
        // the two captions are the button's texts.
        EngineObject.DestroyImmediate(startText.GameObject);

        // The row offsets count down from the top of the screen. The rows are 84 high and 88 apart
        // (-772 and -860), which leaves a gap of 4 between them.
        var row1 = Row(t, "StageButtons", -772f);
        // Follow has to be the inner call: it needs the push-in button to find the label, whereas
        // Locked returns the CustomButton wrapped around it.
        var stageSelect = Locked(Follow(UIStyle.Button(row1, "StageSelectButton", TextMasterData.Get("OUTGAME_MAIN_STAGE_SELECT"), new Vector2(156f, 76f), UIStyle.Orange, 24f), "OUTGAME_MAIN_STAGE_SELECT"));
        var stageEdit = Follow(UIStyle.Button(row1, "StageEditButton", TextMasterData.Get("OUTGAME_MAIN_STAGE_EDIT"), new Vector2(156f, 76f), UIStyle.Green, 24f), "OUTGAME_MAIN_STAGE_EDIT");
        var everyone = Follow(UIStyle.Button(row1, "EveryoneStageButton", TextMasterData.Get("OUTGAME_MAIN_EVERYONE_STAGE"), new Vector2(156f, 76f), UIStyle.Blue, 22f), "OUTGAME_MAIN_EVERYONE_STAGE");

        var row2 = Row(t, "CharacterButtons", -860f);
        var characterGet = Locked(Follow(UIStyle.Button(row2, "CharacterGetButton", TextMasterData.Get("OUTGAME_MAIN_CHARACTER_GET"), new Vector2(236f, 70f), UIStyle.Yellow, 24f), "OUTGAME_MAIN_CHARACTER_GET"));
        var characterSelect = Follow(UIStyle.Button(row2, "CharacterSelectButton", TextMasterData.Get("OUTGAME_MAIN_CHARACTER_SELECT"), new Vector2(236f, 70f), UIStyle.Orange, 24f), "OUTGAME_MAIN_CHARACTER_SELECT");

        var version = UIStyle.Label(t, "VersionText", string.Empty, 18f, UIStyle.Ink.WithAlpha(0.7f));
        UIStyle.PinToEdge(version.RectTransform, top: false, new Vector2(0f, 26f), 8f);

        root.AddComponent<UIOutGame>(u =>
        {
            u.UserInfoButton = profile;
            u.MenuButton = menu;
            u.StartButton = start;
            u.StageEditButton = stageEdit;
            u.EveryoneStageButton = everyone;
            u.CharacterSelectButton = characterSelect;
            u.StageSelectButton = stageSelect;
            u.CharacterGetButton = characterGet;
            u.CharacterIcon = characterIcon;
            u.ClearCount = clearCount;
            u.VersionText = version;
            // Titles come first, then icons, each in LanguageType order; a swapped pair would put
            // a title under the wrong language.
            u.SetTitles(titles[0], titles[1], titles[2], titles[3], titles[4], titleIcons[0], titleIcons[1], titleIcons[2], titleIcons[3], titleIcons[4]);
            u.SetStartCaptions(play.GameObject, complete.GameObject);
        });
        // The fade is given the group created at the top of this method, so everything under the
        // root fades as one.
        root.AddComponent<UITransitionFade>(f => f.TargetCanvasGroup = group);
        return root;
    }

    /// <summary>The game's name in one language on a ribbon, with the chosen character peeking from its left end.</summary>
    private static (GameObject Title, Image Icon) BuildTitle(Transform parent, LanguageType language)
    {
        // The object name is built from the enum value, so LanguageType.Russian gives
        // "RussianTitle".
        var title = GameObject.CreateUI(language + "Title", parent);
        UIStyle.Place(title.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(480f, 124f));
        var ribbon = UIStyle.Card(title.Transform, "Ribbon", new Vector2(420f, 104f), UIStyle.Red, UIStyle.Yellow);
        // The ribbon is 60 narrower than the 480 wide title and is shifted right by half of that,
        // 30. Its right end therefore meets the title's, and the 60 left over on the left is room
        // for the icon.
        UIStyle.Place(ribbon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(420f, 104f));
        ribbon.RaycastTarget = false;
        // The language is passed explicitly, so each title shows the name in its own language
        // whatever the player has chosen. That is why it needs no Follow.
        var name = UIStyle.Label(ribbon.Transform, "Name", TextMasterData.Get("APP_NAME", language), language == LanguageType.Russian ? 50f : 60f, Color.White);
        name.RectTransform.Stretch();
        // The ribbon starts at 60 within the title, so this inset of 70 begins the name at 130,
        // past the width of the 124 wide icon.
        name.RectTransform.OffsetMin = new Vector2(70f, 4f);
        name.RectTransform.OffsetMax = new Vector2(-16f, -4f);
        name.OutlineColor = UIStyle.Outline(UIStyle.Red);
        // Without wrapping the name stays on one line, and a name too long for the ribbon gets
        // smaller instead of breaking.
        name.ShrinkToFit = true;
        name.Wrap = false;
        var iconGo = GameObject.CreateUI("CharacterIcon", title.Transform);
        UIStyle.Place(iconGo.RectTransform!, new Vector2(0f, 0.5f), new Vector2(62f, 4f), new Vector2(124f, 124f));
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return (title, icon);
    }

    /// <summary>A full-screen card with a title band, the clear count, the grid of stages and a close button.</summary>
    private static GameObject BuildStageSelect()
    {
        var root = UIStyle.Stretched("UIStageSelect", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.35f));

        // The zero size does not last: stretching and the two offsets below decide it, making the
        // card 44 narrower (22 + 22) and 236 shorter (196 + 40) than the root.
        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, UIStyle.Orange);
        var crt = card.RectTransform;
        crt.Stretch();
        // The banner takes the bottom strip while the list is open; the card and its button stay above it.
        crt.OffsetMin = new Vector2(22f, 196f);
        crt.OffsetMax = new Vector2(-22f, -40f);
        var ct = card.Transform;

        // The card's parts are stacked by hand from its top edge: the band runs from 14 to 90, the
        // count row from 100 to 140, and the grid starts at 150. A change to one height has to be
        // carried into the offsets after it.
        var band = UIStyle.EdgeStrip(ct, "Band", top: true, new Vector2(-28f, 76f), -14f);
        band.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Color = UIStyle.Orange;
            i.OutlineColor = UIStyle.Outline(UIStyle.Orange);
            i.OutlineWidth = 3f;
            i.RaycastTarget = false;
        });
        var title = UIStyle.Label(band.Transform, "Title", TextMasterData.Get("OUTGAME_STAGESELECT_TITLE"), 34f, Color.White);
        title.RectTransform.Stretch();
        title.OutlineColor = UIStyle.Outline(UIStyle.Orange);
        title.ShrinkToFit = true;

        var countRow = UIStyle.EdgeStrip(ct, "CountRow", top: true, new Vector2(-40f, 40f), -100f);
        var caption = UIStyle.Label(countRow.Transform, "Caption", TextMasterData.Get("OUTGAME_STAGESELECT_CLEAR_COUNT"), 24f, UIStyle.Ink);
        // The row is split at its middle: the caption keeps the left half and aligns right, the
        // count takes the right half and aligns left behind a gap of 14. Both texts so meet at the
        // centre however long they are.
        caption.RectTransform.Stretch();
        caption.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        caption.Alignment = TextAnchor.MiddleRight;
        var count = UIStyle.Label(countRow.Transform, "ClearStageCount", "0 / 0", 28f, UIStyle.Orange);
        count.RectTransform.Stretch();
        count.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        count.RectTransform.OffsetMin = new Vector2(14f, 0f);
        count.Alignment = TextAnchor.MiddleLeft;
        count.OutlineColor = UIStyle.Outline(UIStyle.Yellow);

        // The cell size equals the 104 by 104 button of BuildStageSelectItem, so change the two
        // together. Four columns with three gaps of 12 need a width of 4 * 104 + 3 * 12 = 452.
        var scroll = UIStyle.GridScroll(ct, "StageScroll", -150f, new Vector2(104f, 104f), new Vector2(12f, 14f), StageColumns);
        var content = scroll.Content!.GameObject;

        // The button is a child of the root, not of the card, so it lies outside the rect given to
        // the height transition below but still inside its canvas group.
        var close = UIStyle.Button(root.Transform, "CloseButton", TextMasterData.Get("BUTTON_CLOSE"), new Vector2(220f, 72f), UIStyle.Blue);
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, 142f));

        root.AddComponent<UIStageSelect>(s =>
        {
            s.ClearStageCount = count;
            s.ScrollContentsRoot = content.Transform;
            s.ScrollRect = scroll;
            s.CloseButton = close;
        });
        root.AddComponent<UITransitionHeightScale>(tr =>
        {
            tr.TargetRectArea = crt;
            tr.TargetCanvasGroup = group;
        });
        return root;
    }

    /// <summary>A square push-in button with the stage number, a crown above its corner and a lock mask.</summary>
    private static GameObject BuildStageSelectItem()
    {
        // With no parent, the button itself becomes the root of the item template, and everything
        // below is attached to it.
        var button = UIStyle.Button(null!, "UIStageSelectItem", "0", new Vector2(104f, 104f), UIStyle.Red, 40f);
        var go = button.GameObject;
        // This relies on UIStyle.Button naming its child "Face"; under another name the lookup
        // finds nothing and building the item fails.
        var face = go.Transform.Find("Face")!.GetComponent<Image>()!;
        var text = go.GetComponentInChildren<Text>(true)!;
        var custom = Locked(button);

        var crown = GameObject.CreateUI("Crown", go.Transform);
        UIStyle.Place(crown.RectTransform!, new Vector2(1f, 1f), new Vector2(-16f, -10f), new Vector2(44f, 34f));
        // Each entry is x, y and radius, counted from the crown's lower left corner. The x values
        // 6, 22 and 38 are symmetric about 22, half the crown's width of 44, and the middle point
        // is higher and larger: radius 8 gives a 16 by 16 circle.
        foreach (var (x, y, r) in new[] { (6f, 26f, 7f), (22f, 32f, 8f), (38f, 26f, 7f) })
        {
            var point = GameObject.CreateUI("Point", crown.Transform);
            UIStyle.Place(point.RectTransform!, Vector2.Zero, new Vector2(x, y), new Vector2(r * 2f, r * 2f));
            point.AddComponent<Image>(i => UIStyle.CrownShape(i, ShapeKind.Circle));
        }

        var band = GameObject.CreateUI("Band", crown.Transform);
        // The band is as wide as the crown, and its offset of (22, 11) is half its own size.
        UIStyle.Place(band.RectTransform!, Vector2.Zero, new Vector2(22f, 11f), new Vector2(44f, 22f));
        band.AddComponent<Image>(i => UIStyle.CrownShape(i, ShapeKind.RoundedRectangle));
        // The crown is hidden in the template, so an item shows none until its CrownObject is
        // switched on.
        crown.SetActive(false);

        go.AddComponent<UIStageSelectItem>(item =>
        {
            item.StageIndexText = text;
            item.SelectButton = custom;
            item.CrownObject = crown;
            item.ButtonFace = face;
        });
        return go;
    }

    /// <summary>Lets a main-screen label read its text again when the player picks another language in the menu.</summary>
    private static Text Follow(Text label, string key)
    {
        // The caller has already filled in the text; this component only keeps the key for reading
        // it again. The same label is returned so that the call can be wrapped around the
        // expression that creates it.
        label.GameObject.AddComponent<UIMultilingualSupport>(m =>
        {
            m.Key = key;
            m.IsRealTimeUpdate = true;
        });
        return label;
    }

    private static PushInButton Follow(PushInButton button, string key)
    {
        // Takes the first Text under the button, inactive ones included. A button without a Text
        // makes this fail, and with several only the first would follow the language.
        Follow(button.GetComponentInChildren<Text>(true)!, key);
        return button;
    }

    /// <summary>Wraps a push-in button as a <see cref="CustomButton"/> whose lock mask covers it while it cannot be pressed.</summary>
    private static CustomButton Locked(PushInButton button)
    {
        var mask = GameObject.CreateUI("LockMask", button.Transform);
        mask.RectTransform!.Stretch();
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            // The radius follows the button's height: 76 gives about 27.4 and 104 about 37.4.
            // SizeDelta.Y equals the height only for a button of fixed size, not for one stretched
            // vertically.
            i.CornerRadius = button.GameObject.RectTransform!.SizeDelta.Y * 0.36f;
            i.Color = new Color(0.93f, 0.95f, 0.98f, 0.62f);
            i.RaycastTarget = false;
        });
        var shackle = GameObject.CreateUI("Shackle", mask.Transform);
        UIStyle.Place(shackle.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(24f, 26f));
        // A clear fill with an outline of 5 leaves only a ring, the bow of the padlock; the radius
        // of 12 is half its width, which rounds its ends.
        shackle.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 12f;
            i.Color = Color.Clear;
            i.OutlineColor = UIStyle.Ink;
            i.OutlineWidth = 5f;
            i.RaycastTarget = false;
        });
        var body = GameObject.CreateUI("Body", mask.Transform);
        // The body reaches from -18 to 6 around the centre and the shackle from -3 to 23, so they
        // overlap by 9 and read as one padlock.
        UIStyle.Place(body.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(34f, 24f));
        body.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 6f;
            i.Color = UIStyle.Ink;
            i.RaycastTarget = false;
        });
        // The mask starts hidden, so a button looks unlocked until its CustomButton shows the
        // mask.
        mask.SetActive(false);
        return button.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = button;
            c.MaskObject = mask;
        });
    }

    private static Text Caption(Transform parent, Text like, string name, string value, float size)
    {
        // The caption fills the parent, then takes the model's offsets with 16 more on the left
        // and right, ending up 32 narrower at the same height. The model must still exist when
        // this runs.
        var caption = UIStyle.Label(parent, name, value, size, Color.White);
        var rt = caption.RectTransform;
        rt.Stretch();
        rt.OffsetMin = like.RectTransform.OffsetMin + new Vector2(16f, 0f);
        rt.OffsetMax = like.RectTransform.OffsetMax - new Vector2(16f, 0f);
        caption.OutlineColor = like.OutlineColor;
        caption.ShrinkToFit = true;
        caption.Wrap = false;
        return caption;
    }

    private static Transform Row(Transform parent, string name, float y)
    {
        var row = GameObject.CreateUI(name, parent);
        UIStyle.Place(row.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(520f, 84f));
        // The layout only places the buttons: with control and expansion off they keep their own
        // sizes and stand centred with gaps of 14. Three buttons of 156 need 3 * 156 + 2 * 14 =
        // 496 and two of 236 need 486, so both rows fit the width of 520.
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        return row.Transform;
    }
}
