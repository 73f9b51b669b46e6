using System.Numerics;
using Engine;

namespace App.Editor;

/// <summary>The editor's own pictures, painted white on transparent like the in-game icons so a colour tints them.</summary>
public static class StageEditIcons
{
    /// <summary>Four arrows out of a centre: an object the player moves into place.</summary>
    public static Sprite? Move => InGameIcons.Get("StageEdit/" + nameof(Move), InGameIcons.IconSize, PaintMove);

    private static void PaintMove(PixelCanvas c)
    {
        var centre = new Vector2(48f, 48f);
        for (var n = 0; n < 4; n++)
        {
            var along = Mathf.Rotate(Vector2.UnitX, n * 90f);
            var side = Mathf.Rotate(along, 90f);
            InGameIcons.Shape(c, [centre - (side * 7f), centre + (along * 26f) - (side * 7f), centre + (along * 26f) + (side * 7f), centre + (side * 7f)]);
            var tip = centre + (along * 44f);
            var back = centre + (along * 24f);
            InGameIcons.Shape(c, [tip, back + (side * 17f), back - (side * 17f)]);
        }
    }
}
