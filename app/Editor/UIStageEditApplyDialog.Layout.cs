/*
 * Builds the dialog that submits a saved stage: a title band, a message, the author's name, a
 * title field and the back and apply buttons. BuildLayout makes the pieces from the top down and
 * then hands the name label, field and buttons to the dialog component. That component gives them
 * behaviour: Awake attaches the click handlers and OnCreated fills in the name.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>The submission dialog built in code in the house style.</summary>
public sealed partial class UIStageEditApplyDialog
{
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.DialogCard("UIStageEditApplyDialog", UIStyle.Yellow, new Vector2(480f, 600f));
        UIStyle.TitleBand(card.Transform, TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_TITLE"), UIStyle.Yellow, 76f, 34f);
        UIPieces.Finish(root, card);
        var ct = card.Transform;

        var message = UIStyle.Label(ct, "Message", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_MESSAGE"), 22f, UIStyle.Ink);
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-56f, 84f), -104f);
        message.ShrinkToFit = true;

        Caption(ct, "UserNameCaption", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_USER_NAME"), -200f);
        // Starts empty because the name belongs to the player, not the layout; OnCreated writes it
        // after passing it through KeepDrawable.
        var userName = UIStyle.Label(ct, "UserName", string.Empty, 30f, UIStyle.Ink);
        UIStyle.PinToEdge(userName.RectTransform, top: true, new Vector2(-72f, 48f), -236f);
        userName.ShrinkToFit = true;
        // Without wrapping, a long name shrinks on its one line and does not grow down into the
        // caption below.
        userName.Wrap = false;

        Caption(ct, "TitleCaption", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_STAGE_TITLE"), -300f);
        var input = DefaultControls.CreateInputField("TitleInputField", ct, new Vector2(400f, 64f), TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_PLACEHOLDER"));
        UIPieces.Anchor(input.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -372f));

        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 84f), 26f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 76f), UIStyle.Blue, 26f);
        // Two buttons of 184 and the 24 gap make 392, which fits the 480 card; a third of this
        // size would not.
        var apply = UIStyle.Button(row.Transform, "ApplyButton", TextMasterData.Get("OUTGAME_STAGEEDIT_APPLY_BUTTON"), new Vector2(184f, 76f), UIStyle.Green, 26f);
        apply.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);

        // Awake adds its listeners through null-conditional calls, so a reference left out here
        // raises no error: the button simply does nothing when clicked.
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
    /// Gives both captions one look and height; y is the offset from the card's top edge, so lower
    /// rows are more negative.
    /// </summary>
    private static void Caption(Transform card, string name, string value, float y)
    {
        var caption = UIStyle.Label(card, name, value, 22f, UIStyle.Outline(UIStyle.Green));
        UIStyle.PinToEdge(caption.RectTransform, top: true, new Vector2(-72f, 32f), y);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.ShrinkToFit = true;
    }
}
