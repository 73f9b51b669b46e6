using System.Numerics;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>The ring's picture: it takes touches inside its circle only, so the corners of its square stay the board's.</summary>
public sealed class RingImage : Image
{
    public override bool Raycast(Vector2 screenPoint)
    {
        var rt = RectTransform;
        var local = rt.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var rect = rt.Rect;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        return Vector2.Distance(new Vector2(local.X, local.Y), rect.Center) <= radius;
    }
}
