using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders shared by the UI tests: a screen-sized canvas and on-screen points of rectangles.</summary>
internal static class UITest
{
    /// <summary>A root canvas at scale 1, so canvas units are screen pixels and (0, 0) is the screen's centre.</summary>
    public static Canvas Canvas(string name = "Canvas") => GameObject.CreateUI(name).AddComponent<Canvas>();

    public static GameObject Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.AnchoredPosition = position;
        go.RectTransform.SizeDelta = size;
        return go;
    }

    public static Vector2 Centre(Component c) => c.GameObject.RectTransform!.WorldRect.Center;

    /// <summary>A screen point at a fraction across a rectangle (0, 0 = lower left; 1, 1 = upper right).</summary>
    public static Vector2 At(Component c, float fx, float fy)
    {
        var r = c.GameObject.RectTransform!.WorldRect;
        return new Vector2(r.XMin + (r.Width * fx), r.YMin + (r.Height * fy));
    }
}
