/*
 * Builds the object tree of the character select screen and returns it finished. BuildLayout makes
 * the card first, fills it with the large picture, the name and a scrolling grid, then adds the
 * animator and close button to the root. The UICharacterSelect component comes last because it is
 * handed the parts made before it. No character items are made here; OnCreated adds them under the
 * grid's content.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;

namespace App.Profile;

/// <summary>The character select built in code in the house style.</summary>
public sealed partial class UICharacterSelect
{
    /// <summary>Columns of the character grid.</summary>
    public const int CharacterColumns = 3;

    /// <summary>Seconds of the little hop when a character is chosen.</summary>
    public const float ChangeLength = 0.35f;

    internal static GameObject BuildLayout()
    {
        var (root, card) = UIPieces.Screen("UICharacterSelect", UIStyle.Orange, "OUTGAME_CHARACTERSELECT_TITLE", bottom: 196f);
        var ct = card.Transform;
        var chosen = GameObject.CreateUI("Chosen", ct);
        UIStyle.Place(chosen.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(180f, 180f));
        var iconGo = GameObject.CreateUI("CharacterIcon", chosen.Transform);
        iconGo.RectTransform!.Stretch();
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var name = UIStyle.Label(ct, "CharacterName", string.Empty, 32f, UIStyle.Orange);
        UIStyle.PinToEdge(name.RectTransform, top: true, new Vector2(-60f, 44f), -290f);
        name.OutlineColor = UIStyle.Outline(UIStyle.Yellow);

        // The cell size of 136 by 164 is the size UICharacterSelectItem gives its own tile, so
        // change the two together.
        var scroll = UIStyle.GridScroll(ct, "CharacterScroll", -344f, new Vector2(136f, 164f), new Vector2(12f, 12f), CharacterColumns);
        var content = scroll.Content!.GameObject;

        // The chosen character hops when the choice changes.
        var controller = new AnimatorController("UICharacterSelect");
        controller.AddState("Idle", 0.01f);
        // The clip finds its target by path, so renaming the Chosen object without changing
        // "Card/Chosen" would leave the hop with nothing to scale. The picture is a child of
        // Chosen and grows with it from 0.7 to 1; the name is not.
        controller.AddState(UICharacterSelect.AnimationName.Change, new AnimationClip(UICharacterSelect.AnimationName.Change, ChangeLength)
            .AddScale(
                "Card/Chosen",
                new Keyframe<Vector3>(0f, new Vector3(0.7f, 0.7f, 1f), Ease.OutBack),
                new Keyframe<Vector3>(ChangeLength, Vector3.One)));
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            // Unscaled time lets the hop play even while the game's time scale is zero.
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        });

        var close = UIPieces.CloseButton(root.Transform, "BUTTON_CLOSE", 142f);
        root.AddComponent<UICharacterSelect>(s =>
        {
            s.Animator = animator;
            s.CharacterIcon = icon;
            s.CharacterName = name;
            s.ScrollContentsRoot = content.Transform;
            s.CloseButton = close;
        });
        return UIPieces.Finish(root, card);
    }
}
