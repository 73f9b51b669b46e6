/*
 * Builds the object tree of the main screen and connects it to the UIOutGame component that drives
 * it. BuildLayout creates the controls from top to bottom, using BuildTitle for the language
 * titles, Caption for the start button's texts and Row for the button lines, and then adds
 * UIOutGame with references to what it made. Values that depend on the player start as
 * placeholders, and Initialize, SelectCharacter and SetTitle fill or switch them at run time. A
 * control reaches that logic only if it is assigned in the AddComponent callback near the end.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.StageList;

/// <summary>The main screen built in code in the house style.</summary>
public sealed partial class UIOutGame
{
    /// <summary>
    /// Top bar (profile, menu), the title of each language with the character beside the name, the character on a
    /// round stage, the clear count, the start button, two rows of buttons and the version.
    /// </summary>
    internal static GameObject BuildLayout()
    {
        // The root is created without a parent. Its CanvasGroup is kept so that the transition
        // added last can be pointed at it.
        var root = UIStyle.Stretched("UIOutGame", null);
        var group = root.AddComponent<CanvasGroup>();
        var t = root.Transform;

        var profile = UIStyle.Place(UIPieces.Follow(UIStyle.Button(t, "UserInfoButton", TextMasterData.Get("OUTGAME_MAIN_USER_INFO"), new Vector2(150f, 58f), UIStyle.Blue, 24f), "OUTGAME_MAIN_USER_INFO"), new Vector2(0f, 1f), new Vector2(92f, -52f));
        var menu = UIStyle.Place(UIPieces.Follow(UIStyle.Button(t, "MenuButton", TextMasterData.Get("OUTGAME_MAIN_MENU"), new Vector2(150f, 58f), UIStyle.Blue, 24f), "OUTGAME_MAIN_MENU"), new Vector2(1f, 1f), new Vector2(-92f, -52f));

        // The array index doubles as the LanguageType value, and SetTitles later takes the entries
        // by position as ja, en, ch, ru, de. Reordering the enum without changing that call would
        // show the wrong language's title.
        var titles = new GameObject[5];
        var titleIcons = new Image[5];
        for (var i = 0; i < titles.Length; i++)
        {
            var language = (LanguageType)i;
            (titles[i], titleIcons[i]) = BuildTitle(t, language);
        }

        // With centred pivots, the base spans 429 to 487 below the top edge and the 190-high
        // character placed at -350 ends at 445. The name's top inset of 18 therefore starts it at
        // 447, just under the character.
        var stageBase = GameObject.CreateUI("CharacterStage", t);
        UIStyle.Place(stageBase.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -458f), new Vector2(250f, 58f));
        stageBase.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            // Half of the 58 height, so the ends are full semicircles; change both together.
            i.CornerRadius = 29f;
            i.Color = UIStyle.Green.Lighten(0.25f);
            i.OutlineColor = UIStyle.Outline(UIStyle.Green);
            i.OutlineWidth = 4f;
            i.Shadow = true;
            i.RaycastTarget = false;
        });
        // Starts empty; SelectCharacter writes the name here and the matching sprite into the icon
        // below and all the title icons.
        var characterName = UIStyle.Label(stageBase.Transform, "CharacterName", string.Empty, 24f, Color.White);
        characterName.RectTransform.Stretch();
        characterName.RectTransform.OffsetMin = new Vector2(28f, 0f);
        // The character stands on the upper part; its name takes the part below its feet.
        characterName.RectTransform.OffsetMax = new Vector2(-28f, -18f);
        characterName.OutlineColor = UIStyle.Outline(UIStyle.Green);
        characterName.ShrinkToFit = true;
        characterName.Wrap = false;
        var character = GameObject.CreateUI("CharacterIcon", t);
        UIStyle.Place(character.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(190f, 190f));
        var characterIcon = character.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var countCard = UIStyle.Card(t, "ClearCountCard", new Vector2(300f, 86f), UIStyle.Yellow);
        UIStyle.Place(countCard.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(300f, 86f));
        var countCaption = UIStyle.Label(countCard.Transform, "Caption", TextMasterData.Get("OUTGAME_MAIN_CLEAR_COUNT"), 20f, UIStyle.Ink);
        UIPieces.Follow(countCaption, "OUTGAME_MAIN_CLEAR_COUNT");
        UIStyle.PinToEdge(countCaption.RectTransform, top: true, new Vector2(-20f, 30f), -6f);
        countCaption.ShrinkToFit = true;
        // Initialize replaces the "0" with the player's count, but returns before that when there
        // is no user data, so the "0" then stays.
        var clearCount = UIStyle.Label(countCard.Transform, "ClearCount", "0", 40f, UIStyle.Red);
        UIStyle.PinToEdge(clearCount.RectTransform, top: false, new Vector2(-20f, 48f), 4f);

        var start = UIStyle.Button(t, "StartButton", string.Empty, new Vector2(360f, 104f), UIStyle.Red, 44f);
        UIStyle.Place(start, new Vector2(0.5f, 1f), new Vector2(0f, -660f));
        // The button's own empty label serves only as a template for the two captions. It has to
        // be fetched before they are added, while it is the button's only text, and destroyed
        // after both have copied its offsets and outline.
        var startText = start.GetComponentInChildren<Text>(true)!;
        // Both captions occupy the same area; Initialize activates one and deactivates the other
        // according to whether every stage is complete.
        var play = UIPieces.Follow(Caption(start.Transform, startText, "PlayText", TextMasterData.Get("OUTGAME_MAIN_PLAY"), 44f), "OUTGAME_MAIN_PLAY");
        var complete = UIPieces.Follow(Caption(start.Transform, startText, "CompleteText", TextMasterData.Get("OUTGAME_MAIN_COMPLETE"), 32f), "OUTGAME_MAIN_COMPLETE");
        EngineObject.DestroyImmediate(startText.GameObject);

        // Three buttons of 156 with two gaps of 14 take 496 of the row's 520 width, so a wider
        // button or a fourth one would overflow.
        var row1 = Row(t, "StageButtons", -772f);
        var stageSelect = UIPieces.Locked(UIPieces.Follow(UIStyle.Button(row1, "StageSelectButton", TextMasterData.Get("OUTGAME_MAIN_STAGE_SELECT"), new Vector2(156f, 76f), UIStyle.Orange, 24f), "OUTGAME_MAIN_STAGE_SELECT"));
        var stageEdit = UIPieces.Follow(UIStyle.Button(row1, "StageEditButton", TextMasterData.Get("OUTGAME_MAIN_STAGE_EDIT"), new Vector2(156f, 76f), UIStyle.Green, 24f), "OUTGAME_MAIN_STAGE_EDIT");
        var everyone = UIPieces.Follow(UIStyle.Button(row1, "EveryoneStageButton", TextMasterData.Get("OUTGAME_MAIN_EVERYONE_STAGE"), new Vector2(156f, 76f), UIStyle.Blue, 22f), "OUTGAME_MAIN_EVERYONE_STAGE");
        // One line, shrunk to the margins, as the other buttons of the row read.
        everyone.GetComponentInChildren<Text>(true)!.Wrap = false;

        var row2 = Row(t, "CharacterButtons", -860f);
        var characterGet = UIPieces.Locked(UIPieces.Follow(UIStyle.Button(row2, "CharacterGetButton", TextMasterData.Get("OUTGAME_MAIN_CHARACTER_GET"), new Vector2(236f, 70f), UIStyle.Yellow, 24f), "OUTGAME_MAIN_CHARACTER_GET"));
        var characterSelect = UIPieces.Follow(UIStyle.Button(row2, "CharacterSelectButton", TextMasterData.Get("OUTGAME_MAIN_CHARACTER_SELECT"), new Vector2(236f, 70f), UIStyle.Orange, 24f), "OUTGAME_MAIN_CHARACTER_SELECT");

        var version = UIStyle.Label(t, "VersionText", string.Empty, 18f, UIStyle.Ink.WithAlpha(0.7f));
        UIStyle.PinToEdge(version.RectTransform, top: false, new Vector2(0f, 26f), 8f);

        // Awake adds the click listeners through these properties and skips any that are null, so
        // a button left out here does nothing when pressed and raises no error.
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
            u.CharacterName = characterName;
            u.ClearCount = clearCount;
            u.VersionText = version;
            u.SetTitles(titles[0], titles[1], titles[2], titles[3], titles[4], titleIcons[0], titleIcons[1], titleIcons[2], titleIcons[3], titleIcons[4]);
            u.SetStartCaptions(play.GameObject, complete.GameObject);
        });
        root.AddComponent<UITransitionFade>(f => f.TargetCanvasGroup = group);
        return root;
    }

    /// <summary>The game's name in one language on a ribbon, with the chosen character peeking from its left end.</summary>
    private static (GameObject Title, Image Icon) BuildTitle(Transform parent, LanguageType language)
    {
        // All five titles share one position, and SetTitle keeps just one active.
        var title = GameObject.CreateUI(language + "Title", parent);
        UIStyle.Place(title.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(480f, 124f));
        var ribbon = UIStyle.Card(title.Transform, "Ribbon", new Vector2(420f, 104f), UIStyle.Red, UIStyle.Yellow);
        // With centred pivots, the shift of 30 puts the 420-wide ribbon at 60 to 480 within the
        // 480-wide title. The icon covers 0 to 124, overlapping the ribbon's left end, and the
        // name's inset of 70 starts it at 130, clear of the icon.
        UIStyle.Place(ribbon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(420f, 104f));
        ribbon.RaycastTarget = false;
        // The language is passed explicitly because each title shows its own language's name,
        // whatever the player's current one is.
        var name = UIStyle.Label(ribbon.Transform, "Name", TextMasterData.Get("APP_NAME", language), language == LanguageType.Russian ? 50f : 60f, Color.White);
        name.RectTransform.Stretch();
        name.RectTransform.OffsetMin = new Vector2(70f, 4f);
        name.RectTransform.OffsetMax = new Vector2(-16f, -4f);
        name.OutlineColor = UIStyle.Outline(UIStyle.Red);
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

    /// <summary>
    /// Makes a one-line caption that fills the parent, taking its margins and outline from an
    /// existing label.
    /// </summary>
    private static Text Caption(Transform parent, Text like, string name, string value, float size)
    {
        var caption = UIStyle.Label(parent, name, value, size, Color.White);
        var rt = caption.RectTransform;
        rt.Stretch();
        // Adding to the minimum and subtracting from the maximum both move inwards, so a label
        // inset by 10 on each side gives a caption inset by 26.
        rt.OffsetMin = like.RectTransform.OffsetMin + new Vector2(16f, 0f);
        rt.OffsetMax = like.RectTransform.OffsetMax - new Vector2(16f, 0f);
        caption.OutlineColor = like.OutlineColor;
        caption.ShrinkToFit = true;
        caption.Wrap = false;
        return caption;
    }

    /// <summary>
    /// Makes a centred horizontal strip; y is measured from the parent's top edge, so lower rows
    /// have more negative values.
    /// </summary>
    private static Transform Row(Transform parent, string name, float y)
    {
        var row = GameObject.CreateUI(name, parent);
        UIStyle.Place(row.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(520f, 84f));
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            // With control and expansion off, the group only positions the buttons, and each keeps
            // the size it was created with.
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        return row.Transform;
    }
}
