/*
 * Builds the player's screens and their list rows as object trees in code. Register pairs an asset
 * path with a builder. A screen's builder gets its root, backdrop and card from Screen or Dialog,
 * hangs the controls on the card, adds the screen's component with references to those controls,
 * and ends in Finish, which adds the open and close transition. Row builders return a bare button
 * instead, without card or transition. Object names matter: the animation clips find their targets
 * by paths such as "Card/Chosen", so renaming an object means changing the clips too.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

namespace App.Shell;

/// <summary>
/// The templates of the player's screens, built in code in the house style: the published-stage browser and its
/// code panel, the menu with its volume and language panels, the name entry and profile, the character select and
/// the new-character presentation.
/// </summary>
public static class PlayerScreensTemplates
{
    /// <summary>Columns of the character grid.</summary>
    public const int CharacterColumns = 3;

    /// <summary>Seconds of the new-character reveal, and of the little hop when a character is chosen.</summary>
    public const float RevealLength = 1.6f;
    /// <summary>
    /// Serves both as the length of the Change clip and as the time of its last key, so the hop
    /// ends exactly when the clip does.
    /// </summary>
    public const float ChangeLength = 0.35f;

    /// <summary>Registers the screens with the running game; calling again changes nothing.</summary>
    public static void Register()
    {
        // Templates belong to each game, so every game registers its own rather than the first one alone.
        Resources.RegisterTemplate(UIEveryoneStageSelect.AssetPath, BuildEveryoneStageSelect);
        // Rows have asset paths of their own, apart from the screens that list them, so a row's
        // builder does not run as part of its screen's builder.
        Resources.RegisterTemplate(UIEveryoneStageSelectItem.AssetPath, BuildEveryoneStageSelectItem);
        Resources.RegisterTemplate(UIEveryoneStageCode.AssetPath, BuildEveryoneStageCode);
        Resources.RegisterTemplate(UIMenu.AssetPath, BuildMenu);
        Resources.RegisterTemplate(UIMenuOption.AssetPath, BuildMenuOption);
        Resources.RegisterTemplate(UIMenuLanguage.AssetPath, BuildMenuLanguage);
        Resources.RegisterTemplate(UIUserCreate.AssetPath, BuildUserCreate);
        Resources.RegisterTemplate(UIUserInfo.AssetPath, BuildUserInfo);
        Resources.RegisterTemplate(UICharacterSelect.AssetPath, BuildCharacterSelect);
        Resources.RegisterTemplate(UICharacterSelectItem.AssetPath, BuildCharacterSelectItem);
        Resources.RegisterTemplate(UICharacterResult.AssetPath, BuildCharacterResult);
    }

    // ---- Published-stage browser -------------------------------------------------------------------------------

    /// <summary>A full-screen card: title band, count, six tabs, sort and code buttons, the list and a close button.</summary>
    private static GameObject BuildEveryoneStageSelect()
    {
        // The card stops 196 above the bottom of the root. The close button further down is placed
        // at 142, inside that free strip, so the two numbers have to be changed together.
        var (root, card) = Screen("UIEveryoneStageSelect", UIStyle.Blue, "OUTGAME_EVERYONESTAGE_TITLE", bottom: 196f);
        var ct = card.Transform;

        var countRow = UIStyle.EdgeStrip(ct, "CountRow", top: true, new Vector2(-40f, 36f), -96f);
        var caption = Live(UIStyle.Label(countRow.Transform, "Caption", string.Empty, 22f, UIStyle.Ink), "OUTGAME_EVERYONESTAGE_CLEAR_COUNT");
        caption.RectTransform.Stretch();
        // The caption keeps the left half of the row and is aligned right, while the count takes
        // the right half and is aligned left. They therefore meet at the middle however long
        // either text grows, with the count's inset of 14 as the gap. The anchors are narrowed
        // after Stretch because Stretch sets the full rectangle.
        caption.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        caption.Alignment = TextAnchor.MiddleRight;
        var count = UIStyle.Label(countRow.Transform, "ClearStageCount", "0 / 0", 26f, UIStyle.Blue);
        count.RectTransform.Stretch();
        count.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        count.RectTransform.OffsetMin = new Vector2(14f, 0f);
        count.Alignment = TextAnchor.MiddleLeft;

        // Tabs stand on the list's top edge; the selected one rises by its upper-right offset.
        var tabRow = UIStyle.EdgeStrip(ct, "Tabs", top: true, new Vector2(-36f, 52f), -140f);
        // The group sets the width and height of the tabs, sharing the row's width among them,
        // which is why BuildTab can create its button with a zero size.
        tabRow.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 4f;
            g.ChildControlHeight = true;
            g.ChildControlWidth = true;
            g.ChildForceExpandWidth = true;
        });
        // The order here is a contract: the index is cast to EveryoneStageTab and also picks the
        // colour. Index 2, for example, gives the EASY key, the tab with value 2 and green. A new
        // tab needs its enum value, key and colour at the same position.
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

        // Created with no size because Stretch and the two offsets below decide it. The top inset
        // of 192 is the tab row's offset of 140 plus its height of 52, so the list begins where
        // the tabs end; the bottom inset of 96 leaves room for the tools row.
        var scroll = DefaultControls.CreateScrollView("StageScroll", ct, Vector2.Zero, spacing: 10f);
        var srt = scroll.GameObject.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(18f, 96f);
        srt.OffsetMax = new Vector2(-18f, -192f);
        scroll.GameObject.GetComponent<Image>()!.Color = UIStyle.Blue.Lighten(0.8f);
        // Rows keep their own heights instead of being spread over the free space, so a short list
        // stays packed together. Without a vertical layout group on the content, this step is
        // skipped.
        if (scroll.Content!.GetComponent<VerticalLayoutGroup>() is { } list)
        {
            list.Padding = RectOffset.All(10f);
            list.ChildForceExpandHeight = false;
        }

        // Lies over the list area for texts shown in place of rows. It ignores raycasts, so it
        // does not block the list beneath it, and it starts hidden; the screen receives it through
        // Message and has to activate it to show it.
        var message = UIStyle.Label(ct, "Message", string.Empty, 24f, UIStyle.Ink);
        message.RectTransform.Stretch();
        message.RectTransform.OffsetMin = new Vector2(40f, 200f);
        message.RectTransform.OffsetMax = new Vector2(-40f, -260f);
        message.ShrinkToFit = true;
        message.RaycastTarget = false;
        message.GameObject.SetActive(false);

        var tools = UIStyle.ButtonRow(ct, "Tools", new Vector2(-40f, 70f), 18f, spacing: 16f);
        var sort = UIStyle.Button(tools.Transform, "SortButton", string.Empty, new Vector2(228f, 62f), UIStyle.Green, 22f);
        var sortText = sort.GetComponentInChildren<Text>(true)!;
        // Moves the text's left edge to 44 so that it clears the sort icon placed near the
        // button's left end. OffsetMin replaces both components at once, so the button's depth has
        // to be given again for the lower edge.
        sortText.RectTransform.OffsetMin = new Vector2(44f, UIStyle.ButtonDepth);
        var icon = GameObject.CreateUI("SortIcon", sort.Transform);
        UIStyle.Place(icon.RectTransform!, new Vector2(0f, 0.5f), new Vector2(30f, 3f), new Vector2(26f, 26f));
        var sortIcon = SortMark(icon);
        var code = UIStyle.Button(tools.Transform, "CodeButton", string.Empty, new Vector2(228f, 62f), UIStyle.Orange, 22f);
        Live(code.GetComponentInChildren<Text>(true)!, "OUTGAME_STAGECODE_BUTTON");

        // The parent is the root, not the card, because the button stands in the strip below the
        // card. The transition's target rectangle is the card, so this button is covered only by
        // the root's canvas group.
        var close = CloseButton(root.Transform, "BUTTON_CLOSE", 142f);
        root.AddComponent<UIEveryoneStageSelect>(s =>
        {
            s.ClearStageCount = count;
            s.ScrollContentsRoot = scroll.Content!.Transform;
            s.ScrollRect = scroll;
            s.Message = message;
            s.CloseButton = close;
            // Same order as the enum values, because the loop above adds the tabs by index.
            s.TabList = tabs;
            s.SortButton = sort;
            s.SortIcon = sortIcon;
            s.SortText = sortText;
            s.CodeButton = code;
        });
        return Finish(root, card);
    }

    private static UIEveryoneStageSelectTab BuildTab(Transform parent, EveryoneStageTab tab, string key, Color color)
    {
        // Two objects per tab: the layout group sizes the outer one, and the button stretches
        // inside it. That leaves the button's own offsets free to be changed, as when the selected
        // tab rises, without the layout group writing over them.
        var go = GameObject.CreateUI(tab + "Tab", parent);
        var button = UIStyle.Button(go.Transform, "Button", string.Empty, Vector2.Zero, color, 18f);
        button.GameObject.RectTransform!.Stretch();
        var label = Live(button.GetComponentInChildren<Text>(true)!, key);
        // Keeps the caption on one line; the tabs share one row, so each is narrow.
        label.Wrap = false;
        return go.AddComponent<UIEveryoneStageSelectTab>(t => t.Button = button);
    }

    /// <summary>A wide push-in button: the number at its left, the title and the author, a crown at its corner.</summary>
    private static GameObject BuildEveryoneStageSelectItem()
    {
        // The button is itself the root of the row, so it is created without a parent and the
        // whole row can be pressed. The labels added below are its children.
        var button = UIStyle.Button(null!, "UIEveryoneStageSelectItem", string.Empty, new Vector2(440f, 96f), UIStyle.Green, 24f);
        var go = button.GameObject;
        // States the row's height to the list's layout group; it repeats the 96 of the button's
        // size, and the two should stay equal.
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = 96f);
        var face = go.Transform.Find("Face")!.GetComponent<Image>()!;
        // The row brings its own labels, so the button's built-in one goes. This happens before
        // the others are added, so the search cannot pick one of them, and immediately, so the
        // finished template does not still contain it.
        EngineObject.DestroyImmediate(go.GetComponentInChildren<Text>(true)!.GameObject);

        var number = UIStyle.Label(go.Transform, "StageNumber", string.Empty, 24f, Color.White);
        // Anchors are fractions of the row, so the columns follow its width. At 440 wide, the
        // number ends at 0.22 (about 97), the author runs from there to 0.68 (about 299), and the
        // clear count from there to 0.97 (about 427). The title spans the last two columns in the
        // upper half.
        Pin(number.RectTransform, 0f, 0f, 0.22f, 1f, new Vector2(8f, UIStyle.ButtonDepth), Vector2.Zero);
        number.OutlineColor = UIStyle.Ink;
        number.ShrinkToFit = true;
        var title = UIStyle.Label(go.Transform, "Title", string.Empty, 28f, Color.White);
        Pin(title.RectTransform, 0.22f, 0.5f, 0.97f, 1f, new Vector2(4f, 0f), new Vector2(-10f, -6f));
        title.Alignment = TextAnchor.MiddleLeft;
        title.OutlineColor = UIStyle.Ink;
        title.ShrinkToFit = true;
        title.Wrap = false;
        var author = UIStyle.Label(go.Transform, "UserName", string.Empty, 20f, UIStyle.Ink);
        Pin(author.RectTransform, 0.22f, 0f, 0.68f, 0.5f, new Vector2(4f, UIStyle.ButtonDepth + 4f), new Vector2(-4f, 0f));
        author.Alignment = TextAnchor.MiddleLeft;
        author.ShrinkToFit = true;
        author.Wrap = false;
        var clears = UIStyle.Label(go.Transform, "ClearCount", string.Empty, 18f, UIStyle.Ink);
        Pin(clears.RectTransform, 0.68f, 0f, 0.97f, 0.5f, new Vector2(4f, UIStyle.ButtonDepth + 4f), new Vector2(-10f, 0f));
        clears.Alignment = TextAnchor.MiddleRight;
        clears.ShrinkToFit = true;
        clears.Wrap = false;
        // Starts hidden, like the crown below; the row component holds both and has to switch them
        // on when they apply.
        clears.GameObject.SetActive(false);

        var crown = Crown(go.Transform);
        go.AddComponent<UIEveryoneStageSelectItem>(item =>
        {
            item.StageNumber = number;
            item.Title = title;
            item.UserName = author;
            item.SelectButton = button;
            item.CrownObject = crown;
            item.ButtonFace = face;
            item.ClearCount = clears;
            // These are colours for the face, not pictures, whatever the property is called. The
            // first is the green the button was created with. The row component receives them as
            // an ordered list, so keep the order when changing a colour.
            item.ButtonSprites = [UIStyle.Green, UIStyle.Yellow.Darken(0.08f), UIStyle.Red];
        });
        return go;
    }

    /// <summary>A dialog card: what a code is, the field, a paste button, play and back.</summary>
    private static GameObject BuildEveryoneStageCode()
    {
        // No bottom value is given, so the card is not shifted upwards. The title and the message
        // below go through Live and follow the language, while the placeholder and the button
        // captions are read once, when the template is built.
        var (root, card) = Dialog("UIEveryoneStageCode", UIStyle.Orange, "OUTGAME_STAGECODE_TITLE", new Vector2(480f, 430f));
        var ct = card.Transform;
        var message = Live(UIStyle.Label(ct, "Message", string.Empty, 22f, UIStyle.Ink), "OUTGAME_STAGECODE_MESSAGE");
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-48f, 70f), -100f);
        message.ShrinkToFit = true;

        var field = DefaultControls.CreateInputField("CodeInput", ct, new Vector2(420f, 60f), TextMasterData.Get("OUTGAME_STAGECODE_PLACEHOLDER"));
        // Anchored to the card's top centre, like the paste button below, so both keep their
        // distance from the title band if the card's height changes; the button row is laid out
        // apart from them.
        UIStyle.Place(field.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(420f, 60f));
        var paste = UIStyle.Button(ct, "PasteButton", TextMasterData.Get("OUTGAME_STAGECODE_PASTE"), new Vector2(180f, 54f), UIStyle.Blue, 22f);
        UIStyle.Place(paste, new Vector2(0.5f, 1f), new Vector2(0f, -286f));

        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 20f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 72f), UIStyle.Red);
        var play = UIStyle.Button(row.Transform, "PlayButton", TextMasterData.Get("OUTGAME_STAGECODE_PLAY"), new Vector2(184f, 72f), UIStyle.Green);
        root.AddComponent<UIEveryoneStageCode>(p =>
        {
            p.CodeInput = field;
            p.PasteButton = paste;
            p.PlayButton = play;
            p.BackButton = back;
        });
        return Finish(root, card);
    }

    // ---- Menus -----------------------------------------------------------------------------------------------------

    private static GameObject BuildMenu()
    {
        // A bottom value of 120 lifts the card by half of it, 60. The list below is inset by 106
        // at the top for the title band and by 110 at the bottom for the close button.
        var (root, card) = Dialog("UIMenu", UIStyle.Blue, "OUTGAME_MENU_TITLE", new Vector2(460f, 640f), bottom: 120f);
        var list = GameObject.CreateUI("Buttons", card.Transform);
        Pin(list.RectTransform!, 0f, 0f, 1f, 1f, new Vector2(40f, 110f), new Vector2(-40f, -106f));
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 12f;
            g.ChildAlignment = TextAnchor.UpperCenter;
            // With control and expansion switched off, the group only positions the entries, and
            // they keep the 360 by 62 given in Entry.
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        // Creates one menu entry with an empty caption, which Live then fills and keeps in the
        // current language. The order of the calls is the order on screen from the top. A further
        // entry needs 62 + 12 = 74 more units of height.
        PushInButton Entry(string name, string key, Color color)
        {
            var b = UIStyle.Button(list.Transform, name, string.Empty, new Vector2(360f, 62f), color, 26f);
            Live(b.GetComponentInChildren<Text>(true)!, key);
            return b;
        }

        var option = Entry("OptionButton", "OUTGAME_MENU_OPTION", UIStyle.Green);
        var language = Entry("LanguageButton", "OUTGAME_MENU_LANGUAGE", UIStyle.Green);
        var contact = Entry("ContactButton", "OUTGAME_MENU_CONTACT", UIStyle.Orange);
        var privacy = Entry("PrivacyPolicyButton", "OUTGAME_MENU_PRIVACY_POLICY", UIStyle.Orange);
        var links = Entry("RecommendedGameButton", "OUTGAME_MENU_RECOMMENDED_GAME", UIStyle.Orange);
        var review = Entry("ReviewButton", "OUTGAME_MENU_REVIEW", UIStyle.Red);
        // Belongs to the card here, unlike the close button of the full-screen cards, so it moves
        // and scales along with the dialog.
        var close = UIStyle.Button(card.Transform, "CloseButton", string.Empty, new Vector2(220f, 70f), UIStyle.Blue);
        Live(close.GetComponentInChildren<Text>(true)!, "BUTTON_CLOSE");
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, 56f));
        root.AddComponent<UIMenu>(m =>
        {
            m.OptionButton = option;
            m.LanguageButton = language;
            m.ContactButton = contact;
            m.PrivacyPolicyButton = privacy;
            m.RecommendedGameButton = links;
            m.ReviewButton = review;
            m.CloseButton = close;
        });
        return Finish(root, card);
    }

    private static GameObject BuildMenuOption()
    {
        var (root, card) = Dialog("UIMenuOption", UIStyle.Green, "OUTGAME_OPTION_TITLE", new Vector2(460f, 520f));
        var ct = card.Transform;
        // Adds a caption at y and its slider 60 further down, both measured from the card's top.
        // For the first call, y = -104 puts the slider at -164; the second caption then follows at
        // -206. The range is 0 to 1, and the starting value is left to the screen.
        Slider Volume(string name, string key, float y)
        {
            var label = Live(UIStyle.Label(ct, name + "Label", string.Empty, 24f, UIStyle.Ink), key);
            UIStyle.PinToEdge(label.RectTransform, top: true, new Vector2(-60f, 34f), y);
            label.Alignment = TextAnchor.MiddleLeft;
            var slider = DefaultControls.CreateSlider(name, ct, new Vector2(380f, 40f));
            UIStyle.Place(slider.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, y - 60f), new Vector2(380f, 40f));
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            return slider;
        }

        var bgm = Volume("BgmSlider", "OUTGAME_OPTION_BGM", -104f);
        var se = Volume("SeSlider", "OUTGAME_OPTION_SE", -206f);
        var shareLabel = Live(UIStyle.Label(ct, "SendClearsLabel", string.Empty, 24f, UIStyle.Ink), "OUTGAME_OPTION_SEND_CLEARS");
        UIStyle.PinToEdge(shareLabel.RectTransform, top: true, new Vector2(-60f, 52f), -330f);
        shareLabel.Alignment = TextAnchor.MiddleLeft;
        shareLabel.ShrinkToFit = true;
        // Pulls in only the right edge to make room for the button beside the label. The Y value
        // is read back and reused, because assigning OffsetMax replaces both components and would
        // otherwise change the height PinToEdge has just set.
        shareLabel.RectTransform.OffsetMax = new Vector2(-170f, shareLabel.RectTransform.OffsetMax.Y);
        // Created without a caption: the text shows the current setting, and the screen writes it
        // through SendClearsState, which is this button's own label. Its height of -356 is the
        // middle of the label, -330 less half of 52.
        var share = UIStyle.Button(ct, "SendClearsButton", string.Empty, new Vector2(130f, 52f), UIStyle.Blue, 22f);
        UIStyle.Place(share, new Vector2(1f, 1f), new Vector2(-100f, -356f));
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 20f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 72f), UIStyle.Red);
        var save = UIStyle.Button(row.Transform, "SaveButton", TextMasterData.Get("BUTTON_SAVE"), new Vector2(184f, 72f), UIStyle.Green);
        root.AddComponent<UIMenuOption>(o =>
        {
            o.BgmSlider = bgm;
            o.SeSlider = se;
            o.SaveButton = save;
            o.BackButton = back;
            o.SendClearsButton = share;
            o.SendClearsState = share.GetComponentInChildren<Text>(true);
        });
        return Finish(root, card);
    }

    private static GameObject BuildMenuLanguage()
    {
        var (root, card) = Dialog("UIMenuLanguage", UIStyle.Green, "OUTGAME_LANGUAGE_TITLE", new Vector2(440f, 600f), bottom: 120f);
        // Holds one button per language. The card's 600 less the insets of 110 and 106 leaves 384,
        // and five buttons take 5 x 64 + 4 x 14 = 376. A sixth language therefore needs a taller
        // card or smaller buttons.
        var list = GameObject.CreateUI("Languages", card.Transform);
        Pin(list.RectTransform!, 0f, 0f, 1f, 1f, new Vector2(40f, 110f), new Vector2(-40f, -106f));
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        // The order must follow the numeric values of LanguageType, since the index is cast to it
        // below. Index 1, for example, pairs LANGUAGE_ENGLISH with the language of value 1; a key
        // out of place would put one language's name on another's button.
        string[] names = ["LANGUAGE_JAPANESE", "LANGUAGE_ENGLISH", "LANGUAGE_CHINESE", "LANGUAGE_RUSSIAN", "LANGUAGE_GERMAN"];
        for (var i = 0; i < names.Length; i++)
        {
            // Declared inside the loop, so each button's initialiser captures a variable of its
            // own rather than the shared counter.
            var language = (LanguageType)i;
            // Each language names itself in its own words, whatever the player's language.
            var button = UIStyle.Button(list.Transform, language + "Button", TextMasterData.Get(names[i], language), new Vector2(320f, 64f), UIStyle.Blue, 28f);
            // Looks the face up by name, so it depends on UIStyle.Button naming that child "Face".
            // The item needs the face's Image to recolour the button when the selection changes.
            var face = button.Transform.Find("Face")!.GetComponent<Image>()!;
            button.GameObject.AddComponent<UIMenuLanguageItem>(item =>
            {
                item.Language = language;
                item.SelectButton = button;
                item.Face = face;
                // Both values are colours. The button is created blue, the colour for a language
                // that can be selected, so the selected one has to be set to red by the item.
                item.SelectedSprite = UIStyle.Red;
                item.CanSelectSprite = UIStyle.Blue;
            });
        }

        var back = UIStyle.Button(card.Transform, "BackButton", string.Empty, new Vector2(220f, 70f), UIStyle.Red);
        // Goes through Live because the language can change while this very panel is open; the
        // caption then changes with it.
        Live(back.GetComponentInChildren<Text>(true)!, "BUTTON_BACK");
        UIStyle.Place(back, new Vector2(0.5f, 0f), new Vector2(0f, 56f));
        root.AddComponent<UIMenuLanguage>(l => l.BackButton = back);
        return Finish(root, card);
    }

    // ---- Profile -----------------------------------------------------------------------------------------------------

    private static GameObject BuildUserCreate()
    {
        // The name entry: one field with back and save. This builder checks nothing about the
        // name, so limits on length or content have to be applied by the screen component that
        // receives the field.
        var (root, card) = Dialog("UIUserCreate", UIStyle.Orange, "OUTGAME_USERCREATE_TITLE", new Vector2(460f, 380f));
        var ct = card.Transform;
        var message = UIStyle.Label(ct, "Message", TextMasterData.Get("OUTGAME_USERCREATE_MESSAGE"), 24f, UIStyle.Ink);
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-48f, 40f), -104f);
        message.ShrinkToFit = true;
        var field = DefaultControls.CreateInputField("UserName", ct, new Vector2(360f, 64f), TextMasterData.Get("OUTGAME_USERCREATE_PLACEHOLDER"));
        UIStyle.Place(field.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(360f, 64f));
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 20f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 72f), UIStyle.Red);
        var save = UIStyle.Button(row.Transform, "SaveButton", TextMasterData.Get("BUTTON_SAVE"), new Vector2(184f, 72f), UIStyle.Green);
        root.AddComponent<UIUserCreate>(u =>
        {
            u.UserName = field;
            u.SaveButton = save;
            u.BackButton = back;
        });
        return Finish(root, card);
    }

    private static GameObject BuildUserInfo()
    {
        // Lifted by 60, half of the bottom value, like the other dialogs that pass 120.
        var (root, card) = Dialog("UIUserInfo", UIStyle.Blue, "OUTGAME_USERINFO_TITLE", new Vector2(480f, 700f), bottom: 120f);
        var ct = card.Transform;
        var iconGo = GameObject.CreateUI("CharacterIcon", ct);
        UIStyle.Place(iconGo.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(150f, 150f));
        // Has no picture yet; the screen assigns one through CharacterIcon. PreserveAspect keeps a
        // picture that is not square from being distorted in the 150 by 150 box, and with raycasts
        // off the icon does not take touches.
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var nameLabel = UIStyle.Label(ct, "NameLabel", TextMasterData.Get("OUTGAME_USERINFO_NAME"), 22f, UIStyle.Ink);
        UIStyle.PinToEdge(nameLabel.RectTransform, top: true, new Vector2(-60f, 30f), -282f);
        nameLabel.Alignment = TextAnchor.MiddleLeft;
        // Uses the placeholder key of the name-entry dialog, so changing that text changes both
        // fields.
        var field = DefaultControls.CreateInputField("UserName", ct, new Vector2(400f, 60f), TextMasterData.Get("OUTGAME_USERCREATE_PLACEHOLDER"));
        UIStyle.Place(field.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -346f), new Vector2(400f, 60f));

        // Adds a caption at y and a large, right-aligned value 30 below it. For the first call, y
        // = -396 puts the value's top at -426, and its height of 56 ends it at -482, which leaves
        // 10 before the next caption at -492. The value stays empty until the screen fills it.
        RichText Progress(string name, string key, float y, Color color)
        {
            var caption = UIStyle.Label(ct, name + "Caption", TextMasterData.Get(key), 22f, UIStyle.Ink);
            UIStyle.PinToEdge(caption.RectTransform, top: true, new Vector2(-60f, 30f), y);
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.ShrinkToFit = true;
            var go = GameObject.CreateUI(name, ct);
            UIStyle.PinToEdge(go.RectTransform!, top: true, new Vector2(-60f, 56f), y - 30f);
            return go.AddComponent<RichText>(t =>
            {
                t.FontSize = 52f;
                t.Color = color;
                t.OutlineColor = UIStyle.Outline(color);
                t.Alignment = TextAnchor.MiddleRight;
            });
        }

        var stages = Progress("ClearStageCount", "OUTGAME_USERINFO_CLEAR_STAGE", -396f, UIStyle.Red);
        var everyone = Progress("ClearEveryoneStageCount", "OUTGAME_USERINFO_CLEAR_EVERYONE_STAGE", -492f, UIStyle.Blue);
        var close = UIStyle.Button(ct, "CloseButton", TextMasterData.Get("BUTTON_CLOSE"), new Vector2(220f, 70f), UIStyle.Blue);
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, 56f));
        root.AddComponent<UIUserInfo>(u =>
        {
            u.CharacterIcon = icon;
            u.UserName = field;
            u.ClearStageCount = stages;
            u.ClearEveryoneStageCount = everyone;
            u.CloseButton = close;
        });
        return Finish(root, card);
    }

    // ---- Characters --------------------------------------------------------------------------------------------------

    private static GameObject BuildCharacterSelect()
    {
        // Uses the same bottom space of 196 and close button height of 142 as the stage browser,
        // so both screens leave the same strip free.
        var (root, card) = Screen("UICharacterSelect", UIStyle.Orange, "OUTGAME_CHARACTERSELECT_TITLE", bottom: 196f);
        var ct = card.Transform;
        // A wrapper around the picture. The Change clip scales this object through the path
        // "Card/Chosen", while the icon inside merely stretches to fill it, so the name and the
        // nesting directly under the card both have to stay.
        var chosen = GameObject.CreateUI("Chosen", ct);
        UIStyle.Place(chosen.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(180f, 180f));
        var iconGo = GameObject.CreateUI("CharacterIcon", chosen.Transform);
        iconGo.RectTransform!.Stretch();
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var name = UIStyle.Label(ct, "CharacterName", string.Empty, 32f, UIStyle.Orange);
        UIStyle.PinToEdge(name.RectTransform, top: true, new Vector2(-60f, 44f), -290f);
        name.OutlineColor = UIStyle.Outline(UIStyle.Yellow);

        // The cell size repeats the 136 by 164 of the tile built in BuildCharacterSelectItem, and
        // the two have to agree. Three columns with gaps of 12 take 3 x 136 + 2 x 12 = 432 units
        // across.
        var scroll = UIStyle.GridScroll(ct, "CharacterScroll", -344f, new Vector2(136f, 164f), new Vector2(12f, 12f), CharacterColumns);
        var content = scroll.Content!.GameObject;

        // The chosen character hops when the choice changes.
        var controller = new AnimatorController("UICharacterSelect");
        // A state without a clip, so nothing is animated while the animator rests in it.
        controller.AddState("Idle", 0.01f);
        // State and clip share the constant, so the name cannot drift from the one the screen
        // class publishes. The wrapper starts at 0.7 of its size and returns to 1; OutBack carries
        // it slightly past 1 before it settles, which makes the hop.
        controller.AddState(UICharacterSelect.AnimationName.Change, new AnimationClip(UICharacterSelect.AnimationName.Change, ChangeLength)
            .AddScale(
                "Card/Chosen",
                new Keyframe<Vector3>(0f, new Vector3(0.7f, 0.7f, 1f), Ease.OutBack),
                new Keyframe<Vector3>(ChangeLength, Vector3.One)));
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            // Runs on unscaled time, so the hop still plays when the game's time scale is zero or
            // slowed.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });

        var close = CloseButton(root.Transform, "BUTTON_CLOSE", 142f);
        root.AddComponent<UICharacterSelect>(s =>
        {
            s.Animator = animator;
            s.CharacterIcon = icon;
            s.CharacterName = name;
            // Tiles belong under the scroll view's content, the object that scrolls, not under the
            // scroll view itself.
            s.ScrollContentsRoot = content.Transform;
            s.CloseButton = close;
        });
        return Finish(root, card);
    }

    /// <summary>A light push-in tile with the character's picture and its name on a plate.</summary>
    private static GameObject BuildCharacterSelectItem()
    {
        // The tile is the button itself, created without a parent and sized to the grid cell of
        // the character select. Its built-in label is removed below, before the name label exists,
        // so the search cannot find the wrong one.
        var button = UIStyle.Button(null!, "UICharacterSelectItem", string.Empty, new Vector2(136f, 164f), Color.White, 20f);
        var go = button.GameObject;
        EngineObject.DestroyImmediate(go.GetComponentInChildren<Text>(true)!.GameObject);
        var iconGo = GameObject.CreateUI("Icon", go.Transform);
        // Both anchors are the top centre, so the offsets alone give the size: from -54 to 54
        // across and from -114 to -6 down, a 108 by 108 square that starts 6 below the tile's top
        // edge.
        Pin(iconGo.RectTransform!, 0.5f, 1f, 0.5f, 1f, new Vector2(-54f, -114f), new Vector2(54f, -6f));
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var plate = GameObject.CreateUI("RootName", go.Transform);
        // Anchored along the bottom edge, 8 in from either side and above the button's depth. The
        // height is 42 - 6 = 36, and on a tile 136 wide the plate is 120 across.
        Pin(plate.RectTransform!, 0f, 0f, 1f, 0f, new Vector2(8f, UIStyle.ButtonDepth + 6f), new Vector2(-8f, UIStyle.ButtonDepth + 42f));
        // No colour is set here; the item gets the plate's Image as RootName and orange as
        // NamePlateColor.
        var plateImage = plate.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 14f;
            i.RaycastTarget = false;
        });
        var name = UIStyle.Label(plate.Transform, "CharacterName", string.Empty, 20f, Color.White);
        name.RectTransform.Stretch();
        name.OutlineColor = UIStyle.Ink;
        name.ShrinkToFit = true;
        name.Wrap = false;
        go.AddComponent<UICharacterSelectItem>(item =>
        {
            item.Icon = icon;
            item.RootName = plateImage;
            item.CharacterName = name;
            item.SelectButton = button;
            item.NamePlateColor = UIStyle.Orange;
        });
        return go;
    }

    /// <summary>
    /// A card that grows in with the new character: the picture spins up from nothing, the message and the buttons
    /// appear after it. "Skip" is the reveal's last pose.
    /// </summary>
    private static GameObject BuildCharacterResult()
    {
        // With live off, the title is read once and gets no component to follow language changes,
        // matching the other captions of this dialog. The bottom value of 100 lifts the card by
        // 50.
        var (root, card) = Dialog("UICharacterResult", UIStyle.Yellow, "CHARACTER_RESULT_TITLE", new Vector2(480f, 600f), bottom: 100f, live: false);
        var ct = card.Transform;
        var iconGo = GameObject.CreateUI("CharacterIcon", ct);
        UIStyle.Place(iconGo.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(220f, 220f));
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // Created active and empty: the screen writes the text, and the clips below decide when it
        // is visible.
        var message = UIStyle.Label(ct, "MessageText", string.Empty, 30f, UIStyle.Ink);
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-48f, 60f), -370f);
        message.ShrinkToFit = true;

        var skip = UIStyle.Button(ct, "SkipButton", TextMasterData.Get("CHARACTER_RESULT_SKIP"), new Vector2(160f, 54f), UIStyle.Blue, 22f);
        UIStyle.Place(skip, new Vector2(1f, 1f), new Vector2(-96f, -112f));
        var buttons = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 24f, spacing: 24f);
        var back = UIStyle.Button(buttons.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(170f, 72f), UIStyle.Red, 26f);
        var use = UIStyle.Button(buttons.Transform, "UseButton", TextMasterData.Get("CHARACTER_RESULT_USE"), new Vector2(220f, 72f), UIStyle.Green, 24f);

        var controller = new AnimatorController("UICharacterResult");
        // The picture grows from nothing while turning one and a half times (-540 degrees to 0),
        // reaches 1.15 of its size upright at 0.9 seconds, and settles at 1 by 1.2, when the
        // message appears. At 1.6 the buttons replace the skip button. The held keys switch
        // visibility at their own times. The paths must match the names of the objects built
        // above.
        var reveal = new AnimationClip("Reveal", RevealLength)
            .AddScale(
                "Card/CharacterIcon",
                new Keyframe<Vector3>(0f, new Vector3(0f, 0f, 1f), Ease.OutBack),
                new Keyframe<Vector3>(0.9f, new Vector3(1.15f, 1.15f, 1f), Ease.InOutQuad),
                new Keyframe<Vector3>(1.2f, Vector3.One))
            .AddRotationZ("Card/CharacterIcon", new Keyframe<float>(0f, -540f, Ease.OutCubic), new Keyframe<float>(0.9f, 0f))
            .AddActive("Card/MessageText", new Keyframe<bool>(0f, false, hold: true), new Keyframe<bool>(1.2f, true, hold: true))
            .AddActive("Card/Buttons", new Keyframe<bool>(0f, false, hold: true), new Keyframe<bool>(RevealLength, true, hold: true))
            .AddActive("Card/SkipButton", new Keyframe<bool>(0f, true, hold: true), new Keyframe<bool>(RevealLength, false, hold: true));
        controller.AddState("Reveal", reveal);
        // Sets the final value of everything the reveal animates, so a jump from any moment ends
        // in the same pose. Skipping at 0.5 seconds, for instance, straightens and resizes a
        // picture still in mid-turn and shows the message and buttons at once. A track added to
        // the reveal needs its end value here as well.
        var end = new AnimationClip(UICharacterResult.AnimationName.Skip, 0.01f)
            .AddScale("Card/CharacterIcon", new Keyframe<Vector3>(0f, Vector3.One))
            .AddRotationZ("Card/CharacterIcon", new Keyframe<float>(0f, 0f))
            .AddActive("Card/MessageText", new Keyframe<bool>(0f, true, hold: true))
            .AddActive("Card/Buttons", new Keyframe<bool>(0f, true, hold: true))
            .AddActive("Card/SkipButton", new Keyframe<bool>(0f, false, hold: true));
        controller.AddState(UICharacterResult.AnimationName.Skip, end);
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            // Unscaled, so the presentation also runs while the game's time is stopped.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });

        root.AddComponent<UICharacterResult>(r =>
        {
            r.Animator = animator;
            r.CharacterIcon = icon;
            r.MessageText = message;
            r.SkipButton = skip;
            r.UseButton = use;
            r.BackButton = back;
        });
        return Finish(root, card);
    }

    // ---- Pieces ------------------------------------------------------------------------------------------------------

    /// <summary>A dimmed backdrop and a full-screen card with a title band; the card leaves <paramref name="bottom"/> free.</summary>
    private static (GameObject Root, Image Card) Screen(string name, Color accent, string titleKey, float bottom)
    {
        // Built without a parent, as the root of a template. The canvas group added next is
        // required: Finish looks it up for the transition.
        var root = UIStyle.Stretched(name, null);
        root.AddComponent<CanvasGroup>();
        // Created before the card, so it lies behind it. Its alpha of 0.35 is lighter than the
        // 0.45 of the dialogs.
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.35f));
        // The zero size is a placeholder value, since the card is stretched just below and its
        // size then comes from the offsets: 22 at the sides, 40 at the top and the caller's value
        // at the bottom.
        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, accent);
        var crt = card.RectTransform;
        crt.Stretch();
        // The banner takes the bottom strip while the screen is open; the card and its close button stay above it.
        crt.OffsetMin = new Vector2(22f, bottom);
        crt.OffsetMax = new Vector2(-22f, -40f);
        // Full-screen cards have no switch for this: their titles follow the language, whereas
        // Dialog lets the caller decide.
        Band(card.Transform, accent, titleKey, live: true);
        return (root, card);
    }

    /// <summary>A dimmed backdrop that takes every touch and a centred card of the given size with a title band.</summary>
    private static (GameObject Root, Image Card) Dialog(string name, Color accent, string titleKey, Vector2 size, float bottom = 0f, bool live = true)
    {
        // Same build order as Screen, with the canvas group for Finish and the backdrop before the
        // card, but here the card keeps the given size instead of stretching.
        var root = UIStyle.Stretched(name, null);
        root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));
        var card = UIStyle.Card(root.Transform, "Card", size, accent);
        // Moves the card up by half the strip to be kept free, which centres it in the space that
        // remains. A bottom value of 120, for example, raises it by 60, and the default of 0
        // leaves it in the middle.
        card.RectTransform.AnchoredPosition = new Vector2(0f, bottom * 0.5f);
        Band(card.Transform, accent, titleKey, live);
        return (root, card);
    }

    /// <summary>
    /// Puts the title on the card with the text of the current language. When live is set, the same
    /// key is also handed to Live, which adds the component that refreshes it later; otherwise the
    /// title keeps the text it was built with.
    /// </summary>
    private static void Band(Transform card, Color accent, string titleKey, bool live)
    {
        var title = UIStyle.TitleBand(card, TextMasterData.Get(titleKey), accent, 76f, 34f);
        if (live)
        {
            Live(title, titleKey);
        }
    }

    /// <summary>
    /// Last step of the screen and dialog builders: adds the transition, which works on the card's
    /// rectangle and on the canvas group that Screen or Dialog put on the root. A root without that
    /// group would leave the target null.
    /// </summary>
    private static GameObject Finish(GameObject root, Image card)
    {
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = root.GetComponent<CanvasGroup>();
        });
        return root;
    }

    /// <summary>
    /// Anchors the button to the bottom centre of the parent, y units up. The caption is read once;
    /// callers that want it to follow the language build their own button and pass its label
    /// through Live.
    /// </summary>
    private static PushInButton CloseButton(Transform parent, string key, float y)
    {
        var close = UIStyle.Button(parent, "CloseButton", TextMasterData.Get(key), new Vector2(220f, 72f), UIStyle.Blue);
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, y));
        return close;
    }

    /// <summary>A label that fills itself from the text table and follows language changes in the out-game scene.</summary>
    private static Text Live(Text label, string key)
    {
        // Fills the label at once, so the right text is there before the component added next does
        // any work. That component keeps the key for later updates, and the same label is returned
        // so that a call can wrap its creation.
        label.Value = TextMasterData.Get(key);
        label.GameObject.AddComponent<UIMultilingualSupport>(m =>
        {
            m.Key = key;
            m.IsRealTimeUpdate = true;
        });
        return label;
    }

    /// <summary>
    /// Draws a crown from plain shapes in a box of 44 by 34 at the parent's upper right corner, and
    /// returns it switched off, so a row shows no crown until its component activates the object.
    /// </summary>
    private static GameObject Crown(Transform parent)
    {
        var crown = GameObject.CreateUI("Crown", parent);
        UIStyle.Place(crown.RectTransform!, new Vector2(1f, 1f), new Vector2(-20f, -8f), new Vector2(44f, 34f));
        // Centre and radius of the three points, measured from the box's lower left corner. The
        // middle one is higher and slightly larger; a radius of 7 becomes a circle 14 across. The
        // outer two mirror each other around x = 22.
        foreach (var (x, y, r) in new[] { (6f, 26f, 7f), (22f, 32f, 8f), (38f, 26f, 7f) })
        {
            var point = GameObject.CreateUI("Point", crown.Transform);
            UIStyle.Place(point.RectTransform!, Vector2.Zero, new Vector2(x, y), new Vector2(r * 2f, r * 2f));
            point.AddComponent<Image>(i => UIStyle.CrownShape(i, ShapeKind.Circle));
        }

        // The base of the crown: as wide as the box and 22 high. Being added after the points, it
        // lies over the lower ends of the outer two.
        var band = GameObject.CreateUI("Band", crown.Transform);
        UIStyle.Place(band.RectTransform!, Vector2.Zero, new Vector2(22f, 11f), new Vector2(44f, 22f));
        band.AddComponent<Image>(i => UIStyle.CrownShape(i, ShapeKind.RoundedRectangle));
        crown.SetActive(false);
        return crown;
    }

    /// <summary>The sort mark: three bars narrowing downward, which the screen flips upside down for the other order.</summary>
    private static Image SortMark(GameObject icon)
    {
        // Draws nothing itself, being fully clear. It gives the screen one Image whose transform
        // carries the bars, so turning that object turns the whole mark.
        var mark = icon.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = false;
        });
        // Height and width of the bars. They are 6 thick and 9 apart, which leaves gaps of 3, and
        // they sit evenly around zero, so the mark stays in place when flipped and only its narrow
        // end changes sides.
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

    /// <summary>Anchors the rect between two points of the parent, with offsets from them.</summary>
    private static void Pin(RectTransform rt, float minX, float minY, float maxX, float maxY, Vector2 offsetMin, Vector2 offsetMax)
    {
        // The offsets come last because they are measured from the anchors set here. Where the two
        // anchors differ, the size follows the parent: 0 to 1 with offsets 8 and -8 on a width of
        // 136 gives 120. Where they coincide, the offsets alone make the size, and the parent's
        // width no longer matters.
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }
}
