/*
 * Builds the result screen's object tree: a dimming backdrop, a card with a title band, stage
 * header, three stars and a note, and a column of four buttons. BuildLayout sets only what is the
 * same for each clear and leaves the header and note empty. It then hands the changing parts to
 * the UIInGameResult component, whose OnCreated fills the texts, colours the stars, hides buttons
 * not on offer and shortens the card to match.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>The result screen built in code in the house style.</summary>
public sealed partial class UIInGameResult
{
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIInGameResult", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(440f, 596f), UIStyle.Green);
        var ct = card.Transform;
        var band = UIStyle.EdgeStrip(ct, "Band", top: true, new Vector2(-28f, 84f), -14f);
        band.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Color = UIStyle.Green;
            i.OutlineColor = UIStyle.Outline(UIStyle.Green);
            i.OutlineWidth = 3f;
            i.RaycastTarget = false;
        });
        var clear = UIStyle.Label(band.Transform, "Clear", TextMasterData.Get("INGAME_RESULT_CLEAR"), 38f, Color.White);
        clear.RectTransform.Stretch();
        clear.OutlineColor = UIStyle.Outline(UIStyle.Green);
        clear.ShrinkToFit = true;
        clear.Wrap = false;

        var header = UIStyle.Label(ct, "Header", string.Empty, 30f, UIStyle.Ink);
        UIStyle.PinToEdge(header.RectTransform, top: true, new Vector2(-40f, 48f), -108f);
        header.ShrinkToFit = true;
        header.Wrap = false;

        var stars = UIStyle.EdgeStrip(ct, "Stars", top: true, new Vector2(-40f, 56f), -152f);
        var starImages = new Image[3];
        // Star i sits at (i - 1) * 60, so -60, 0 and 60, with the middle one larger and 6 higher.
        // The array must stay in left-to-right order, because ShowStars lights the indexes below
        // the star count.
        for (var i = 0; i < 3; i++)
        {
            var star = GameObject.CreateUI("Star" + i, stars.Transform);
            var side = i == 1 ? 56f : 44f;
            star.RectTransform!.SizeDelta = new Vector2(side, side);
            star.RectTransform.AnchoredPosition = new Vector2((i - 1) * 60f, i == 1 ? 6f : 0f);
            starImages[i] = star.AddComponent<Image>(img =>
            {
                img.Sprite = InGameIcons.Star;
                img.PreserveAspect = true;
                img.Color = LitStar;
                img.RaycastTarget = false;
            });
        }

        // What the stars were for, or the one still to win: the player's next aim on this stage.
        var note = UIStyle.Label(ct, "StarsNote", string.Empty, 20f, UIStyle.Ink);
        UIStyle.PinToEdge(note.RectTransform, top: true, new Vector2(-56f, 30f), -210f);
        note.ShrinkToFit = true;
        note.Wrap = false;

        // Four buttons of 68 with three gaps of 14 take 314 of the strip's 340. They are packed
        // towards the bottom, so the spare room stays above them, under the note.
        var list = UIStyle.EdgeStrip(ct, "Buttons", top: false, new Vector2(-60f, 340f), 24f);
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.LowerCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var size = new Vector2(300f, 68f);
        var next = UIStyle.Button(list.Transform, "NextStageButton", TextMasterData.Get("INGAME_RESULT_NEXT"), size, UIStyle.Green);
        var character = UIStyle.Button(list.Transform, "GetCharacterButton", TextMasterData.Get("INGAME_RESULT_GET_CHARACTER"), size, UIStyle.Yellow);
        var retry = UIStyle.Button(list.Transform, "RetryButton", TextMasterData.Get("INGAME_RESULT_RETRY"), size, UIStyle.Orange);
        var back = UIStyle.Button(list.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), size, UIStyle.Blue);

        // Awake adds the click listeners to the buttons given here and skips a null one, so a
        // button left out would show but do nothing.
        root.AddComponent<UIInGameResult>(r =>
        {
            r.Card = card.RectTransform;
            // One button plus one gap, 68 + 14 = 82: the height the card loses per hidden button,
            // so with two hidden it goes from 596 to 432. The 14 must match the list's Spacing.
            r.ButtonStep = size.Y + 14f;
            r.HeaderText = header;
            r.StarImages = starImages;
            r.StarsNote = note;
            r.NextStageButton = next;
            r.GetCharacterButton = character;
            r.RetryButton = retry;
            r.BackButton = back;
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            // The group sits on the root, so it covers the backdrop as well as the card, while the
            // rect above is the card alone.
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
