/*
 * Builds a panel for hearing the effects and adjusting two mixer levels. Build is the entry point:
 * it sets up sound, requests the music, then places a button grid above two slider rows. A click
 * goes through Play, which picks the playback route from the effect id; a slider move goes to
 * SoundManager and redraws that row's label. The class holds no changing state, so each Build
 * reads the starting levels from the mixer.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Audio;

namespace Plinkora.Tools.Gallery;

/// <summary>
/// The sound corner of the gallery: starts the out-game music and offers a button for every effect of the game
/// and sliders for the music and effect volumes, all through the sound manager as the game itself plays them.
/// </summary>
public static class SoundDemo
{
    /// <summary>
    /// Table order is button order: seven entries in three columns give two full rows and one
    /// button in a third. A new id plays through SE.Play unless Play gets a case for it.
    /// </summary>
    private static readonly (SE.ID Id, string Label)[] s_Effects =
    [
        (SE.ID.Yes, "Yes"),
        (SE.ID.No, "No"),
        (SE.ID.Inventory, "Inventory"),
        (SE.ID.StageClear, "Stage clear"),
        (SE.ID.DropBall, "Drop ball"),
        (SE.ID.Spring, "Spring"),
        (SE.ID.Balloon, "Balloon"),
    ];

    private static readonly Color s_Accent = UIStyle.Blue;

    public static void Build(RectTransform area)
    {
        ArgumentNullException.ThrowIfNull(area);
        // Must stay ahead of the rest, since the music request and the mixer reads in VolumeRow
        // both depend on sound being set up.
        SoundSetup.Install();
        BGM.Change(BGM.ID.OutGame, 2.0f, false);

        var root = GameObject.CreateUI("SoundDemo", area);
        root.RectTransform!.Stretch();

        var grid = GameObject.CreateUI("Effects", root.Transform);
        var grt = grid.RectTransform!;
        // The grid starts at 42% of the height because the rows below span 0.02 to 0.20 and 0.22
        // to 0.40; move one and the others must follow.
        grt.AnchorMin = new Vector2(0f, 0.42f);
        grt.AnchorMax = Vector2.One;
        grt.SizeDelta = Vector2.Zero;
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            // Three columns need 3 × 150 + 2 × 8 + 2 × 6 = 478 units of width.
            g.CellSize = new Vector2(150f, 52f);
            g.Spacing = new Vector2(8f, 8f);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = RectOffset.All(6f);
        });

        foreach (var (id, label) in s_Effects)
        {
            var button = DefaultControls.CreateButton("SE_" + SE.GetName(id), grid.Transform, label, new Vector2(150f, 52f));
            var image = (Image)button.TargetGraphic!;
            image.Color = s_Accent;
            image.CornerRadius = 18f;
            image.OutlineColor = s_Accent.Darken(0.35f);
            var text = button.GetComponentInChildren<Text>()!;
            text.Color = Color.White;
            text.FontSize = 22f;
            var effect = id;
            button.OnClick.AddListener(() => Play(effect));
        }

        VolumeRow(root.Transform, "Music", SoundManager.BgmParam, 0.22f);
        VolumeRow(root.Transform, "Effects", SoundManager.SeParam, 0.02f);
    }

    // Clicks sound as UI effects, the clear sound as the jingle it is on a stage clear, the rest as game effects.
    private static void Play(SE.ID id)
    {
        switch (id)
        {
            case SE.ID.Yes or SE.ID.No:
                SE.PlayFromUI(id);
                break;
            case SE.ID.StageClear:
                SE.PlayJingle(id);
                break;
            default:
                SE.Play(id);
                break;
        }
    }

    /// <summary>A label with the level in decibels and a slider that moves the parameter at once, as the options menu does.</summary>
    private static void VolumeRow(Transform parent, string name, string param, float bottom)
    {
        var row = GameObject.CreateUI(name + "Volume", parent);
        var rt = row.RectTransform!;
        rt.AnchorMin = new Vector2(0f, bottom);
        rt.AnchorMax = new Vector2(1f, bottom + 0.18f);
        rt.SizeDelta = Vector2.Zero;

        var label = DefaultControls.CreateText("Label", row.Transform, string.Empty, 22f);
        label.Alignment = TextAnchor.MiddleLeft;
        var lrt = label.RectTransform;
        lrt.AnchorMin = new Vector2(0f, 0f);
        lrt.AnchorMax = new Vector2(0.4f, 1f);
        lrt.SizeDelta = Vector2.Zero;
        lrt.AnchoredPosition = new Vector2(12f, 0f);

        var slider = DefaultControls.CreateSlider("Slider", row.Transform, new Vector2(0f, 34f));
        var srt = slider.GameObject.RectTransform!;
        srt.AnchorMin = new Vector2(0.4f, 0.5f);
        srt.AnchorMax = new Vector2(1f, 0.5f);
        srt.SizeDelta = new Vector2(-24f, 34f);
        srt.AnchoredPosition = new Vector2(-6f, 0f);

        // Shown when there is no mixer or it lacks the parameter; nothing is written back to the
        // mixer.
        var volume = 1f;
        if (SoundManager.Mixer is { } mixer && mixer.GetFloat(param, out var decibel))
        {
            volume = SoundUtil.DecibelToVolume(decibel, true);
        }

        // Setting the value silently keeps opening the panel from changing the level, so the label
        // needs its own Show call.
        slider.SetValueWithoutNotify(volume);
        Show(label, name, volume);
        slider.OnValueChanged.AddListener(v =>
        {
            SoundManager.SetParamValue(param, v, 0f);
            Show(label, name, v);
        });
    }

    /// <summary>
    /// Passes the same flag as the read in VolumeRow, so both conversions agree; -6.02 is shown as
    /// "Music -6.0 dB" in any locale.
    /// </summary>
    private static void Show(Text label, string name, float volume) =>
        label.Value = string.Create(CultureInfo.InvariantCulture, $"{name} {SoundUtil.VolumeToDecibel(volume, true):0.0} dB");
}
