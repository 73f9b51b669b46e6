/*
 * Builds the object tree for the tutorial: a left and a right speech bubble, both with a tail,
 * under one stretched root. BuildLayout creates the tails and bubbles through Arrow and Bubble,
 * then hands them to the UISpeechBubble component. Tails are siblings of their bubbles, not
 * children, so Show has to switch both, and a bubble that moves leaves its tail where it was.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>The tutorial bubbles built in code in the house style.</summary>
public sealed partial class UISpeechBubble
{
    // Touches pass through the bubbles to the strip and the play button they point at.
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UISpeechBubble", null);

        // Each tail comes before its bubble, so the bubble covers the tail's upper half.
        var leftArrow = Arrow(root.Transform, "LeftArrow", new Vector2(0f, 0f), new Vector2(110f, UIPieces.BarHeight + 36f));
        var left = Bubble(root.Transform, "LeftBubble", new Vector2(0f, 0f), new Vector2(20f, UIPieces.BarHeight + 36f), new Vector2(300f, 112f));
        var rightArrow = Arrow(root.Transform, "RightArrow", new Vector2(1f, 0f), new Vector2(-72f, UIPieces.BarHeight + 36f));
        // This position is the home that KeepOffTheGoal remembers and returns to before it tests
        // for overlap with the goal.
        var right = Bubble(root.Transform, "RightBubble", new Vector2(1f, 0f), new Vector2(-20f, UIPieces.BarHeight + 36f), new Vector2(300f, 112f));

        root.AddComponent<UISpeechBubble>(b =>
        {
            b.LeftBubble = left.GameObject;
            b.LeftMessage = left.GetComponentInChildren<Text>(true);
            b.LeftArrow = leftArrow;
            b.RightBubble = right.GameObject;
            b.RightMessage = right.GetComponentInChildren<Text>(true);
            b.RightArrow = rightArrow;
        });
        return root;
    }

    private static Image Bubble(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bubble = UIStyle.Card(parent, name, size, UIStyle.Orange);
        var rt = bubble.RectTransform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // The pivot takes the anchor's side, so the left bubble reaches from 20 to 320 units off
        // the left edge and the right one mirrors it, both growing upward.
        rt.Pivot = new Vector2(anchor.X, 0f);
        rt.AnchoredPosition = position;
        bubble.RaycastTarget = false;
        var text = UIStyle.Label(bubble.Transform, "Message", string.Empty, 24f, UIStyle.Ink);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(16f, 10f);
        text.RectTransform.OffsetMax = new Vector2(-16f, -10f);
        text.ShrinkToFit = true;
        text.RaycastTarget = false;
        return bubble;
    }

    // A diamond half tucked under its bubble reads as the bubble's tail.
    private static GameObject Arrow(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var arrow = GameObject.CreateUI(name, parent);
        var rt = arrow.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = new Vector2(30f, 30f);
        rt.AnchoredPosition = position;
        // Turned by 45 degrees, the 30-unit square measures about 42 across, so roughly 21 units
        // show below the bubble's lower edge.
        rt.LocalRotation = Mathf.RotationZ(45f);
        arrow.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.OutlineColor = UIStyle.Outline(UIStyle.Orange);
            i.OutlineWidth = 4f;
            i.RaycastTarget = false;
        });
        return arrow;
    }
}
