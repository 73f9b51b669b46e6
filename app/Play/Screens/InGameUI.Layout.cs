/*
 * Builds the object tree of the in-game root and wires its components together. The root carries
 * the canvas, and a safe area below it holds three siblings in order: the touch surface, the
 * selection ring and the panel stack. Each component is added once the objects it refers to exist,
 * so InGameUI comes last and receives the finished canvas, touch surface and stack.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>The in-game interface root built in code in the house style.</summary>
public sealed partial class InGameUI
{
    /// <summary>Below the system canvas (dialogs, the blocker and the fader cover the in-game screens).</summary>
    public const int SortingOrder = 10;

    internal static GameObject BuildLayout()
    {
        var root = GameObject.CreateUI("InGameUI");
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = SortingOrder);
        root.AddComponent<AppCanvasScaler>(s =>
        {
            s.ReferenceResolution = UIStyle.ReferenceResolution;
            s.MatchWidthOrHeight = 0f;
        });

        var safe = UIStyle.Stretched("SafeArea", root.Transform);
        safe.AddComponent<CanvasAdjuster>();

        var surface = UIStyle.Stretched("StageObjectControler", safe.Transform);
        surface.AddComponent<FillPolygon>();

        var ring = GameObject.CreateUI("SelectedStageObject", safe.Transform);
        ring.RectTransform!.SizeDelta = new Vector2(224f, 224f);
        var circle = ring.AddComponent<RingImage>(i =>
        {
            i.Sprite = InGameIcons.RotateRing;
            i.PreserveAspect = true;
            i.Enabled = false;
        });
        var selected = ring.AddComponent<UISelectedStageObject>(s =>
        {
            s.Circle = circle;
            s.RotateCircleSprite = InGameIcons.RotateRing;
            s.RotateHalfCircleSprite = InGameIcons.RotateHalfRing;
            s.NoRotateCircleSprite = InGameIcons.NoRotateRing;
        });
        // Needs the ring's component, so it is added only now; its object was created before the
        // ring and keeps its place beneath it.
        var controler = surface.AddComponent<StageObjectControler>(c => c.UISelectedStageObject = selected);

        var stack = UIStyle.Stretched("Stack", safe.Transform).AddComponent<DefaultUIStack>();
        // The getters of these three properties throw while their value is unset.
        root.AddComponent<InGameUI>(u =>
        {
            u.Canvas = canvas;
            u.StageObjectControler = controler;
            u.Stack = stack;
        });
        return root;
    }
}
