using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points, canvas points and world points.</summary>
public static class RectTransformUtility
{
    /// <summary>Converts a screen point into the rectangle's local space (screen-space canvases: screen pixels are canvas world points).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var p = rect.InverseTransformPoint(new Vector3(screen, 0));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) => rect.ContainsWorldPoint(screen);

    /// <summary>The screen point of a UI object's pivot.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform rect)
    {
        var p = rect.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of a world position seen by a camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a world position lands inside a canvas rectangle (to place UI over a board object).</summary>
    public static Vector2 WorldToCanvasLocal(Camera camera, Vector3 world, RectTransform canvasRect)
    {
        ScreenPointToLocalPointInRectangle(canvasRect, WorldToScreenPoint(camera, world), out var local);
        return local;
    }
}
