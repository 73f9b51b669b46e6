using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>An edit-stage slot built in code in the house style.</summary>
public sealed partial class UIStageEditSelectItem
{
    /// <summary>Height of one slot in the list, in canvas units.</summary>
    public const float ItemHeight = 132f;

    // A slot: its number on a coloured disc on the left, the edit button beside it and the other three in a row;
    // a slot not unlocked yet is covered by its unlock button.
    internal static GameObject BuildLayout()
    {
        var root = GameObject.CreateUI("UIStageEditSelectItem");
        root.RectTransform!.SizeDelta = new Vector2(0f, ItemHeight);
        root.AddComponent<LayoutElement>(e => e.PreferredHeight = ItemHeight);
        root.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 22f;
            i.Color = Color.White;
            i.OutlineColor = UIStyle.Outline(UIStyle.Green).WithAlpha(0.6f);
            i.OutlineWidth = 3f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0f, -4f);
        });
        var t = root.Transform;

        var disc = GameObject.CreateUI("Number", t);
        UIPieces.Anchor(disc.RectTransform!, new Vector2(0f, 0.5f), new Vector2(46f, 10f));
        disc.RectTransform!.SizeDelta = new Vector2(64f, 64f);
        disc.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.Circle;
            i.Color = UIStyle.Green;
            i.OutlineColor = UIStyle.Outline(UIStyle.Green);
            i.OutlineWidth = 4f;
            i.RaycastTarget = false;
        });
        var number = UIStyle.Label(disc.Transform, "IndexText", "0", 36f, Color.White);
        number.RectTransform.Stretch();
        number.OutlineColor = UIStyle.Outline(UIStyle.Green);
        number.RaycastTarget = false;

        var state = UIStyle.Label(t, "StateText", string.Empty, 18f, UIStyle.Ink.WithAlpha(0.7f));
        UIPieces.Anchor(state.RectTransform, new Vector2(0f, 0.5f), new Vector2(46f, -42f));
        state.RectTransform.SizeDelta = new Vector2(80f, 26f);
        state.ShrinkToFit = true;
        state.RaycastTarget = false;

        // Right of the number: the edit button across the top, the other three side by side under it.
        const float left = 88f;
        var edit = UIStyle.Button(t, "EditButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_NEW"), new Vector2(0f, 54f), UIStyle.Green, 26f);
        var ert = edit.GameObject.RectTransform!;
        ert.AnchorMin = new Vector2(0f, 1f);
        ert.AnchorMax = new Vector2(1f, 1f);
        ert.Pivot = new Vector2(0.5f, 1f);
        ert.OffsetMin = new Vector2(left, -10f - 54f);
        ert.OffsetMax = new Vector2(-12f, -10f);
        var editText = edit.Transform.Find("Text")!.GameObject.GetComponent<Text>();

        var row = GameObject.CreateUI("Buttons", t);
        var rrt = row.RectTransform!;
        rrt.AnchorMin = new Vector2(0f, 0f);
        rrt.AnchorMax = new Vector2(1f, 0f);
        rrt.Pivot = new Vector2(0.5f, 0f);
        rrt.OffsetMin = new Vector2(left, 10f);
        rrt.OffsetMax = new Vector2(-12f, 10f + 52f);
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8f;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = true;
        });
        var size = new Vector2(100f, 52f);
        var play = Locked(UIStyle.Button(row.Transform, "PlayButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_PLAY"), size, UIStyle.Blue, 22f));
        var apply = Locked(UIStyle.Button(row.Transform, "ApplyButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_APPLY"), size, UIStyle.Yellow, 22f));
        var code = Locked(UIStyle.Button(row.Transform, "CodeButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_CODE"), size, UIStyle.Green, 22f));
        var delete = Locked(UIStyle.Button(row.Transform, "DeleteButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_DELETE"), size, UIStyle.Red, 22f));

        // The row shares its width by the longest label each button has in any language (Russian Отправить, German
        // Einreichen and Löschen, Japanese コード) with its margins, so no label shrinks much more than another.
        foreach (var (button, share) in new[] { (play, 81f), (apply, 109f), (code, 71f), (delete, 90f) })
        {
            button.GameObject.AddComponent<LayoutElement>(e =>
            {
                e.MinWidth = 0f;
                e.PreferredWidth = 0f;
                e.FlexibleWidth = share;
            });
        }

        // Over the buttons, so a locked slot's one action is unlocking it.
        // Built at the height it is stretched to, so that its rounded ends, side and shadow are those of every other button.
        var expand = UIStyle.Button(t, "ExpandButton", TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_EXPAND"), new Vector2(0f, ItemHeight - 20f), UIStyle.Orange, 30f);
        var xrt = expand.GameObject.RectTransform!;
        xrt.Stretch();
        xrt.OffsetMin = new Vector2(left, 10f);
        xrt.OffsetMax = new Vector2(-12f, -10f);
        var video = GameObject.CreateUI("Video", expand.Transform);
        var vrt = video.RectTransform!;
        vrt.AnchorMin = vrt.AnchorMax = new Vector2(0f, 0.5f);
        vrt.SizeDelta = new Vector2(56f, 56f);
        vrt.AnchoredPosition = new Vector2(46f, UIStyle.ButtonDepth * 0.5f);
        video.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Video;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        expand.GameObject.SetActive(false);

        root.AddComponent<UIStageEditSelectItem>(u =>
        {
            u.IndexText = number;
            u.StateText = state;
            u.EditButton = edit;
            u.EditText = editText;
            u.PlayButton = play;
            u.ApplyButton = apply;
            u.DeleteButton = delete;
            u.CodeButton = code;
            u.ExpandButton = expand;
        });
        return root;
    }

    /// <summary>A push-in button as a <see cref="CustomButton"/> whose lock mask greys it while it cannot be pressed.</summary>
    private static CustomButton Locked(PushInButton button)
    {
        var mask = UIStyle.Stretched("LockMask", button.Transform);
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = button.GameObject.RectTransform!.SizeDelta.Y * 0.36f;
            i.Color = new Color(0.16f, 0.2f, 0.26f, 0.4f);
            i.RaycastTarget = false;
        });
        UIPieces.LockBadge(mask.Transform, 22f);
        mask.SetActive(false);
        return button.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = button;
            c.MaskObject = mask;
        });
    }
}
