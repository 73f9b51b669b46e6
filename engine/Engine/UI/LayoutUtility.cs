namespace Engine.UI;

/// <summary>
/// Reads the sizes a rectangle asks for: a layout element's values where it sets them, otherwise those of a
/// layout group or a text label on the object, otherwise nothing (zero).
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Read(rect, axis, Kind.Min);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(Read(rect, axis, Kind.Min), Read(rect, axis, Kind.Preferred));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Read(rect, axis, Kind.Flexible);

    /// <summary>True when the object takes no part in its parent's layout.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var e = rect.GameObject.GetComponent<LayoutElement>();
        return e is not null && e.IsActiveAndEnabled && e.IgnoreLayout;
    }

    private static float Read(RectTransform rect, int axis, Kind kind)
    {
        var comps = rect.GameObject.Components;
        var found = false;
        var best = 0f;

        // Layout elements win over everything else on the object where they give a value.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutElement e && e.IsActiveAndEnabled)
            {
                var v = Value(e, axis, kind);
                if (v >= 0f)
                {
                    best = found ? MathF.Max(best, v) : v;
                    found = true;
                }
            }
        }

        if (found)
        {
            return best;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is LayoutElement || c is not Behaviour { IsActiveAndEnabled: true })
            {
                continue;
            }

            var v = c switch
            {
                ILayoutElement le => Value(le, axis, kind),
                Text t => TextValue(t, axis, kind),
                _ => -1f,
            };
            if (v >= 0f)
            {
                best = MathF.Max(best, v);
            }
        }

        return best;
    }

    private static float Value(ILayoutElement e, int axis, Kind kind) => kind switch
    {
        Kind.Min => e.GetMinSize(axis),
        Kind.Preferred => e.GetPreferredSize(axis),
        _ => e.GetFlexibleSize(axis),
    };

    private static float TextValue(Text t, int axis, Kind kind) => kind switch
    {
        Kind.Preferred => axis == 0 ? t.PreferredWidth : t.PreferredHeight,
        _ => 0f,
    };

    private enum Kind
    {
        Min,
        Preferred,
        Flexible,
    }
}
