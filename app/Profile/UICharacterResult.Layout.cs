/*
 * Builds the dialog that presents a new character, together with the two animation states that
 * drive it. BuildLayout creates the picture, message and buttons first, then clips that find them
 * by path, then the animator, and last the UICharacterResult component that receives them all.
 * Object names and clip paths must therefore change together. The message text and the picture
 * stay empty here, as OnCreated fills them in.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

namespace App.Profile;

/// <summary>The new-character presentation built in code in the house style.</summary>
public sealed partial class UICharacterResult
{
    /// <summary>Seconds of the new-character reveal.</summary>
    public const float RevealLength = 1.6f;

    /// <summary>
    /// A card that grows in with the new character: the picture spins up from nothing, the message and the buttons
    /// appear after it. "Skip" is the reveal's last pose; until then it stands where the buttons will, under the
    /// picture and clear of the title.
    /// </summary>
    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Dialog("UICharacterResult", UIStyle.Yellow, "CHARACTER_RESULT_TITLE", new Vector2(480f, 540f), bottom: 100f, live: false);
        var ct = card.Transform;
        var iconGo = GameObject.CreateUI("CharacterIcon", ct);
        UIStyle.Place(iconGo.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(220f, 220f));
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var message = UIStyle.Label(ct, "MessageText", string.Empty, 30f, UIStyle.Ink);
        UIStyle.PinToEdge(message.RectTransform, top: true, new Vector2(-48f, 60f), -360f);
        message.ShrinkToFit = true;

        var skip = UIStyle.Button(ct, "SkipButton", TextMasterData.Get("CHARACTER_RESULT_SKIP"), new Vector2(220f, 72f), UIStyle.Blue, 26f);
        // The height is the middle of the button row below: 24 up from the edge plus half of the
        // row's 80.
        UIStyle.Place(skip, new Vector2(0.5f, 0f), new Vector2(0f, 24f + 40f));
        // The row is 40 narrower than the 480 card; its buttons and gap take 170 + 24 + 220 = 414
        // of those 440 units.
        var buttons = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 80f), 24f, spacing: 24f);
        var back = UIStyle.Button(buttons.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), new Vector2(170f, 72f), UIStyle.Red, 26f);
        var use = UIStyle.Button(buttons.Transform, "UseButton", TextMasterData.Get("CHARACTER_RESULT_USE"), new Vector2(220f, 72f), UIStyle.Green, 24f);

        var controller = new AnimatorController("UICharacterResult");
        // The picture makes one and a half turns while growing to 1.15 by 0.9 seconds, then
        // settles at 1 by 1.2, when the message appears. At 1.6 the buttons replace Skip.
        var reveal = new AnimationClip("Reveal", RevealLength)
            .AddScale(
                "Card/CharacterIcon",
                new Keyframe<Vector3>(0f, new Vector3(0f, 0f, 1f), Ease.OutBack),
                new Keyframe<Vector3>(0.9f, new Vector3(1.15f, 1.15f, 1f), Ease.InOutQuad),
                new Keyframe<Vector3>(1.2f, Vector3.One))
            .AddRotationZ("Card/CharacterIcon", new Keyframe<float>(0f, -540f, Ease.OutCubic), new Keyframe<float>(0.9f, 0f))
            .AddActive("Card/MessageText", new Keyframe<bool>(0f, false, hold: true), new Keyframe<bool>(1.2f, true, hold: true))
            .AddActive("Card/Buttons", new Keyframe<bool>(0f, false, hold: true), new Keyframe<bool>(RevealLength, true, hold: true))
            .AddActive("Card/SkipButton", new Keyframe<bool>(0f, true, hold: true), new Keyframe<bool>(RevealLength, false, hold: true));
        // Reveal has to be added first: no code plays it by name, and the animator starts with its
        // first state.
        controller.AddState("Reveal", reveal);
        // Repeats the values Reveal ends on, all at time 0, so skipping lands in the same pose as
        // waiting. A new track in Reveal needs its final value here too, or a skip could leave
        // that object halfway.
        var end = new AnimationClip(UICharacterResult.AnimationName.Skip, 0.01f)
            .AddScale("Card/CharacterIcon", new Keyframe<Vector3>(0f, Vector3.One))
            .AddRotationZ("Card/CharacterIcon", new Keyframe<float>(0f, 0f))
            .AddActive("Card/MessageText", new Keyframe<bool>(0f, true, hold: true))
            .AddActive("Card/Buttons", new Keyframe<bool>(0f, true, hold: true))
            .AddActive("Card/SkipButton", new Keyframe<bool>(0f, false, hold: true));
        controller.AddState(UICharacterResult.AnimationName.Skip, end);
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            // Unscaled time lets the reveal run on even while the game's time is slowed or
            // stopped.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });

        // Awake adds the click listeners to these buttons and passes over a missing one silently,
        // so a forgotten assignment shows up as a dead button, not as an error.
        root.AddComponent<UICharacterResult>(r =>
        {
            r.Animator = animator;
            r.CharacterIcon = icon;
            r.MessageText = message;
            r.SkipButton = skip;
            r.UseButton = use;
            r.BackButton = back;
        });
        return UIPieces.Finish(root, card);
    }
}
