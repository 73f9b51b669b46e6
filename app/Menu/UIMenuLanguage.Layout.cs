/*
 * Builds the language panel's object tree: a dialog card with a column of language buttons and a
 * back button. Each language button gets a UIMenuLanguageItem, which broadcasts its language on a
 * click; the UIMenuLanguage added to the root saves the choice.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Menu;

/// <summary>The language panel built in code in the house style.</summary>
public sealed partial class UIMenuLanguage
{
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UIMenuLanguage", UIStyle.Green, "OUTGAME_LANGUAGE_TITLE", new Vector2(440f, 600f), bottom: 120f);
        var list = GameObject.CreateUI("Languages", card.Transform);
        // The insets leave 600 - 110 - 106 = 384 units of height; five 64-unit buttons and four
        // 14-unit gaps take 376, so a sixth would not fit.
        UIPieces.Pin(list.RectTransform!, 0f, 0f, 1f, 1f, new Vector2(40f, 110f), new Vector2(-40f, -106f));
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        // The index is cast to LanguageType, so this order must follow the enum's numeric values.
        string[] names = ["LANGUAGE_JAPANESE", "LANGUAGE_ENGLISH", "LANGUAGE_CHINESE", "LANGUAGE_RUSSIAN", "LANGUAGE_GERMAN"];
        for (var i = 0; i < names.Length; i++)
        {
            var language = (LanguageType)i;
            // Each language names itself in its own words, whatever the player's language.
            var button = UIStyle.Button(list.Transform, language + "Button", TextMasterData.Get(names[i], language), new Vector2(320f, 64f), UIStyle.Blue, 28f);
            var face = button.Transform.Find("Face")!.GetComponent<Image>()!;
            // The item's Awake hooks the click and paints the first look from these values.
            button.GameObject.AddComponent<UIMenuLanguageItem>(item =>
            {
                item.Language = language;
                item.SelectButton = button;
                item.Face = face;
                item.SelectedSprite = UIStyle.Red;
                item.CanSelectSprite = UIStyle.Blue;
            });
        }

        var back = UIStyle.Button(card.Transform, "BackButton", string.Empty, new Vector2(220f, 70f), UIStyle.Red);
        UIPieces.Live(back.GetComponentInChildren<Text>(true)!, "BUTTON_BACK");
        UIStyle.Place(back, new Vector2(0.5f, 0f), new Vector2(0f, 56f));
        root.AddComponent<UIMenuLanguage>(l => l.BackButton = back);
        return UIPieces.Finish(root, card);
    }
}
