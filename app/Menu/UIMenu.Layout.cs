/*
 * Builds the menu's object tree: a titled card, a column of six entry buttons and a separate close
 * button. The UIMenu component goes on the root last, when the buttons it must hold exist, and its
 * Awake gives them their actions.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Menu;

/// <summary>The menu built in code in the house style.</summary>
public sealed partial class UIMenu
{
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UIMenu", UIStyle.Blue, "OUTGAME_MENU_TITLE", new Vector2(460f, 640f), bottom: 120f);
        var list = GameObject.CreateUI("Buttons", card.Transform);
        UIPieces.Pin(list.RectTransform!, 0f, 0f, 1f, 1f, new Vector2(40f, 110f), new Vector2(-40f, -106f));
        // The group only positions its children, so each button keeps the 360 by 62 size that
        // Entry gives it. Six buttons and five gaps take 6 × 62 + 5 × 12 = 432 units of height;
        // one more entry adds 74.
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 12f;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        PushInButton Entry(string name, string key, Color color)
        {
            // The label starts empty because its text key goes to UIPieces.Live instead.
            var b = UIStyle.Button(list.Transform, name, string.Empty, new Vector2(360f, 62f), color, 26f);
            UIPieces.Live(b.GetComponentInChildren<Text>(true)!, key);
            return b;
        }

        var option = Entry("OptionButton", "OUTGAME_MENU_OPTION", UIStyle.Green);
        var language = Entry("LanguageButton", "OUTGAME_MENU_LANGUAGE", UIStyle.Green);
        var contact = Entry("ContactButton", "OUTGAME_MENU_CONTACT", UIStyle.Orange);
        var privacy = Entry("PrivacyPolicyButton", "OUTGAME_MENU_PRIVACY_POLICY", UIStyle.Orange);
        var links = Entry("RecommendedGameButton", "OUTGAME_MENU_RECOMMENDED_GAME", UIStyle.Orange);
        var review = Entry("ReviewButton", "OUTGAME_MENU_REVIEW", UIStyle.Red);
        // A child of the card, not of the list, so the layout group does not stack it under the
        // entries.
        var close = UIStyle.Button(card.Transform, "CloseButton", string.Empty, new Vector2(220f, 70f), UIStyle.Blue);
        UIPieces.Live(close.GetComponentInChildren<Text>(true)!, "BUTTON_CLOSE");
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, 56f));
        // Awake skips a null button without a message, so an entry left out here would show but do
        // nothing when pressed.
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
        return UIPieces.Finish(root, card);
    }
}
