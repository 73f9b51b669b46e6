/*
 * Builds the widgets page in one call and leaves its behaviour to listeners. The mixer, the audio
 * source, the labels and the tap count are locals that the listeners capture, so they carry the
 * page's state after Build returns. The button animates itself and plays through the SE group,
 * whose level the slider sets. The text input only writes its greeting, and the list is filled
 * once with fixed rows.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;

namespace Plinkora.Tools.Gallery;

/// <summary>
/// The widgets page of the gallery: a button that pops with a tween and plays an effect, a volume slider that
/// drives a mixer parameter, a text input and a scrolling list, all from the engine's UI toolkit.
/// </summary>
public static class DemoPanel
{
    public static void Build(RectTransform area, Color accent)
    {
        var mixer = new AudioMixer("DemoMixer");
        var se = mixer.AddGroup("SE");
        // The slider's listener sets the group's level through this name, so the two strings must
        // stay the same.
        mixer.ExposeParameter("CONFIG_SE", se);

        var sfx = new GameObject("DemoSfx").AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.OutputAudioMixerGroup = se;
            s.Clip = Resources.Load<AudioClip>("Audio/SE/se_0010");
        });

        var panel = GameObject.CreateUI("Widgets", area);
        panel.RectTransform!.Stretch();

        var button = DefaultControls.CreateButton("PopButton", panel.Transform, "Tap!", new Vector2(220, 80));
        Place(button.GameObject.RectTransform!, new Vector2(12, -8));
        var img = (Image)button.TargetGraphic!;
        img.Color = accent;
        img.CornerRadius = 26f;
        img.OutlineColor = accent.Darken(0.35f);
        img.Shadow = true;
        var label = button.GetComponentInChildren<Text>()!;
        label.Color = Color.White;
        var taps = 0;
        button.OnClick.AddListener(() =>
        {
            taps++;
            label.Value = string.Create(CultureInfo.InvariantCulture, $"Tap! ×{taps}");
            // The scale jumps up first so that the tween has somewhere to come back from. OutBack
            // runs a little past 1 before settling there.
            button.Transform.LocalScale = new Vector3(1.15f, 1.15f, 1f);
            button.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
            // Without a clip the button still counts and pops, only silently.
            if (sfx.Clip is not null)
            {
                sfx.PlayOneShot(sfx.Clip, 1f);
            }
        });

        var volumeLabel = DefaultControls.CreateText("VolumeLabel", panel.Transform, "SE 0.0 dB", 24f);
        volumeLabel.Alignment = TextAnchor.MiddleLeft;
        volumeLabel.RectTransform.SizeDelta = new Vector2(220, 34);
        Place(volumeLabel.RectTransform, new Vector2(12, -96));
        var slider = DefaultControls.CreateSlider("VolumeSlider", panel.Transform, new Vector2(220, 36));
        Place(slider.GameObject.RectTransform!, new Vector2(12, -132));
        // Set before the listener is attached, so this assignment does not run it. The label
        // already reads 0.0 dB, which is what 20 * log10(1) gives.
        slider.Value = 1f;
        slider.OnValueChanged.AddListener(v =>
        {
            // Turns the linear slider value into decibels: 1 gives 0, 0.5 about -6 and 0.1 gives
            // -20. The logarithm of 0 is minus infinity, so small values stop at -80, which is
            // also what 0.0001 works out to, so there is no jump at the limit.
            var db = v <= 0.0001f ? -80f : 20f * MathF.Log10(v);
            mixer.SetFloat("CONFIG_SE", db);
            volumeLabel.Value = string.Create(CultureInfo.InvariantCulture, $"SE {db:0.0} dB");
        });

        var input = DefaultControls.CreateInputField("NameInput", panel.Transform, new Vector2(220, 56), "Your name…");
        Place(input.GameObject.RectTransform!, new Vector2(12, -184));
        input.CharacterLimit = 12;
        var greeting = DefaultControls.CreateText("Greeting", panel.Transform, string.Empty, 22f);
        greeting.Alignment = TextAnchor.MiddleLeft;
        greeting.RectTransform.SizeDelta = new Vector2(220, 30);
        Place(greeting.RectTransform, new Vector2(12, -244));
        // An empty name clears the line instead of greeting nobody.
        input.OnEndEdit.AddListener(name => greeting.Value = name.Length == 0 ? string.Empty : "Hello, " + name + "!");

        var list = DefaultControls.CreateScrollView("StageList", panel.Transform, new Vector2(250, 270), 8f);
        var lrt = list.GameObject.RectTransform!;
        // Anchors and pivot share the upper-right corner, so the negative offset below moves the
        // list 8 units inwards on both axes.
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(1f, 1f);
        lrt.Pivot = new Vector2(1f, 1f);
        lrt.AnchoredPosition = new Vector2(-8, -8);
        var palette = UIStyle.Palette;
        for (var i = 1; i <= 20; i++)
        {
            var row = GameObject.CreateUI("Row" + i, list.Content!);
            row.RectTransform!.SizeDelta = new Vector2(0, 48);
            row.AddComponent<LayoutElement>(e => e.PreferredHeight = 48f);
            // Whole-number division gives four rows in a run the same colour: rows 1 to 4 take
            // entry 0, rows 5 to 8 entry 1, and rows 17 to 20 entry 4. The remainder wraps round
            // when the palette is shorter than that.
            var c = palette[(i - 1) / 4 % palette.Count];
            row.AddComponent<Image>(im =>
            {
                im.Shape = ShapeKind.RoundedRectangle;
                im.CornerRadius = 14f;
                im.Color = c;
                im.OutlineColor = c.Darken(0.3f);
            });
            var t = DefaultControls.CreateText("Label", row.Transform, string.Create(CultureInfo.InvariantCulture, $"No. {i}"), 24f);
            t.RectTransform.Stretch();
            t.Color = Color.White;
        }
    }

    /// <summary>Pins a control to the panel's upper-left corner at an offset.</summary>
    private static void Place(RectTransform rt, Vector2 offset)
    {
        // With both anchors on one point, a control keeps its own size when the panel is resized.
        // Y grows upwards, so offsets down the panel are negative: (12, -96) puts the control's
        // top edge 96 units below the panel's top.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = offset;
    }
}
