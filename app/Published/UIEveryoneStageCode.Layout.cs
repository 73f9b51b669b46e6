/*
 * Builds the stage code dialog's object tree: a message, a text field, a paste button and a bottom
 * row with back and play. BuildLayout only creates and places objects; the behaviour comes from
 * the component added last, whose Awake hooks up the buttons. UIPieces.Finish then takes the root
 * and the card and supplies the returned object.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Published;

/// <summary>The stage code panel built in code in the house style.</summary>
public sealed partial class UIEveryoneStageCode
{
    /// <summary>A dialog card: what a code is, the field, a paste button, play and back.</summary>
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UIEveryoneStageCode", UIStyle.Orange, "OUTGAME_STAGECODE_TITLE", new Vector2(480f, 430f));
        var ct = card.Transform;
        var message = UIPieces.Live(UIStyle.Label(ct, "Message", string.Empty, 22f, UIStyle.Ink), "OUTGAME_STAGECODE_MESSAGE");
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-48f, 70f), -100f);
        message.ShrinkToFit = true;

        var field = DefaultControls.CreateInputField("CodeInput", ct, new Vector2(420f, 60f), TextMasterData.Get("OUTGAME_STAGECODE_PLACEHOLDER"));
        UIStyle.Place(field.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -214f), new Vector2(420f, 60f));
        var paste = UIStyle.Button(ct, "PasteButton", TextMasterData.Get("OUTGAME_STAGECODE_PASTE"), new Vector2(180f, 54f), UIStyle.Blue, 22f);
        UIStyle.Place(paste, new Vector2(0.5f, 1f), new Vector2(0f, -286f));

        // The two 184-wide buttons and the 24 gap take 392, which fits the 440 left when the row
        // is 40 narrower than the 480 card.
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 20f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 72f), UIStyle.Red);
        var play = UIStyle.Button(row.Transform, "PlayButton", TextMasterData.Get("OUTGAME_STAGECODE_PLAY"), new Vector2(184f, 72f), UIStyle.Green);
        // Awake skips a reference that is null, so a button left out here would show but do
        // nothing when clicked.
        root.AddComponent<UIEveryoneStageCode>(p =>
        {
            p.CodeInput = field;
            p.PasteButton = paste;
            p.PlayButton = play;
            p.BackButton = back;
        });
        return UIPieces.Finish(root, card);
    }
}
