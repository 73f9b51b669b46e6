/*
 * Builds the name entry dialog: a message, an input field and a row with Back and Save. The
 * UIUserCreate component is added last and receives the field and both buttons, to which its Awake
 * attaches the handlers.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Profile;

/// <summary>The name entry built in code in the house style.</summary>
public sealed partial class UIUserCreate
{
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UIUserCreate", UIStyle.Orange, "OUTGAME_USERCREATE_TITLE", new Vector2(460f, 380f));
        var ct = card.Transform;
        var message = UIStyle.Label(ct, "Message", TextMasterData.Get("OUTGAME_USERCREATE_MESSAGE"), 24f, UIStyle.Ink);
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-48f, 40f), -104f);
        // The message comes from the text table, so its length is not known here; shrinking keeps
        // a long one within its 40-high line.
        message.ShrinkToFit = true;
        var field = DefaultControls.CreateInputField("UserName", ct, new Vector2(360f, 64f), TextMasterData.Get("OUTGAME_USERCREATE_PLACEHOLDER"));
        UIStyle.Place(field.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(360f, 64f));
        // Two buttons 184 wide with 24 between them need 392 units of the 460-wide dialog, so
        // there is little room to widen them.
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 20f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 72f), UIStyle.Red);
        var save = UIStyle.Button(row.Transform, "SaveButton", TextMasterData.Get("BUTTON_SAVE"), new Vector2(184f, 72f), UIStyle.Green);
        root.AddComponent<UIUserCreate>(u =>
        {
            u.UserName = field;
            u.SaveButton = save;
            u.BackButton = back;
        });
        return UIPieces.Finish(root, card);
    }
}
