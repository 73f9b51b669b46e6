/*
 * Builds the profile dialog: the character's picture, an editable name, two progress figures and a
 * close button. The captions get their text here, while the picture, name and figures stay
 * unfilled until OnCreated of the UIUserInfo component writes them. That component is added last,
 * so the parts it is given already exist.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Profile;

/// <summary>The profile built in code in the house style.</summary>
public sealed partial class UIUserInfo
{
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UIUserInfo", UIStyle.Blue, "OUTGAME_USERINFO_TITLE", new Vector2(480f, 700f), bottom: 120f);
        var ct = card.Transform;
        var iconGo = GameObject.CreateUI("CharacterIcon", ct);
        UIStyle.Place(iconGo.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(150f, 150f));
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var nameLabel = UIStyle.Label(ct, "NameLabel", TextMasterData.Get("OUTGAME_USERINFO_NAME"), 22f, UIStyle.Ink);
        UIStyle.PinToEdge(nameLabel.RectTransform, top: true, new Vector2(-60f, 30f), -282f);
        nameLabel.Alignment = TextAnchor.MiddleLeft;
        var field = DefaultControls.CreateInputField("UserName", ct, new Vector2(400f, 60f), TextMasterData.Get("OUTGAME_USERCREATE_PLACEHOLDER"));
        UIStyle.Place(field.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -346f), new Vector2(400f, 60f));

        // Makes a caption with a large figure under it and returns only the figure, since the
        // caption does not change later. The figure sits 30 below y, the caption's height: y of
        // -396 puts it at -426. The two calls are 96 apart, which leaves 10 after a 30-high
        // caption and a 56-high figure.
        RichText Progress(string name, string key, float y, Color color)
        {
            var caption = UIStyle.Label(ct, name + "Caption", TextMasterData.Get(key), 22f, UIStyle.Ink);
            UIStyle.PinToEdge(caption.RectTransform, top: true, new Vector2(-60f, 30f), y);
            caption.Alignment = TextAnchor.MiddleLeft;
            caption.ShrinkToFit = true;
            var go = GameObject.CreateUI(name, ct);
            UIStyle.PinToEdge(go.RectTransform!, top: true, new Vector2(-60f, 56f), y - 30f);
            // The figure has to be rich text because SetCount writes a size tag into it: 3 of 20
            // becomes "3 <size=40pt>/ 20</size>", with the total smaller than the 52 used for the
            // count.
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
        // This button also saves: its handler stores an edited name before closing, and keeps the
        // profile open when the name was blanked.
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
        return UIPieces.Finish(root, card);
    }
}
