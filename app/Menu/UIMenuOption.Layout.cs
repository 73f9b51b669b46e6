/*
 * Builds the volume panel: two labelled sliders above a row with the back and save buttons. The
 * local function Volume makes each label and slider pair, and the finished controls go to the
 * UIMenuOption on the root, which loads the stored volumes and listens for changes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Menu;

/// <summary>The volume panel built in code in the house style.</summary>
public sealed partial class UIMenuOption
{
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UIMenuOption", UIStyle.Green, "OUTGAME_OPTION_TITLE", new Vector2(460f, 440f));
        var ct = card.Transform;
        Slider Volume(string name, string key, float y)
        {
            var label = UIPieces.Live(UIStyle.Label(ct, name + "Label", string.Empty, 24f, UIStyle.Ink), key);
            UIStyle.PinToEdge(label.RectTransform, top: true, new Vector2(-60f, 34f), y);
            label.Alignment = TextAnchor.MiddleLeft;
            var slider = DefaultControls.CreateSlider(name, ct, new Vector2(380f, 40f));
            // The slider is placed 60 units below its label's offset: -104 gives -164, and -206
            // gives -266.
            UIStyle.Place(slider.GameObject.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, y - 60f), new Vector2(380f, 40f));
            // UIMenuOption passes slider values to SoundManager unscaled, so this range is also
            // the volume range.
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            return slider;
        }

        var bgm = Volume("BgmSlider", "OUTGAME_OPTION_BGM", -104f);
        var se = Volume("SeSlider", "OUTGAME_OPTION_SE", -206f);
        // Two 184-unit buttons and the 24-unit gap need 392 of the card's 460 units.
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 20f, spacing: 24f);
        var back = UIStyle.Button(row.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(184f, 72f), UIStyle.Red);
        var save = UIStyle.Button(row.Transform, "SaveButton", TextMasterData.Get("BUTTON_SAVE"), new Vector2(184f, 72f), UIStyle.Green);
        root.AddComponent<UIMenuOption>(o =>
        {
            o.BgmSlider = bgm;
            o.SeSlider = se;
            o.SaveButton = save;
            o.BackButton = back;
        });
        return UIPieces.Finish(root, card);
    }
}
