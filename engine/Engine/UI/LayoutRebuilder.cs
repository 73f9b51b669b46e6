namespace Engine.UI;

/// <summary>
/// Runs layout: all widths, parents before children, then all heights the same way. The frame loop does this once a
/// frame; code that has just filled a list and needs its size at once calls <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<ILayoutController> s_Subtree = [];
    private static readonly List<Component> s_Components = [];
    private static int s_PassCounter;

    /// <summary>Non-zero while a pass runs; groups measure themselves once per pass.</summary>
    internal static int CurrentPass { get; private set; }

    /// <summary>Lays out every layout group and fitter in the subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (CurrentPass != 0)
        {
            return;
        }

        s_Subtree.Clear();
        Collect(root);
        Rebuild(s_Subtree);
        s_Subtree.Clear();
    }

    private static void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        s_Components.Clear();
        t.GameObject.GetComponents(s_Components);
        for (var order = 0; order < 2; order++)
        {
            foreach (var c in s_Components)
            {
                if (c is ILayoutController lc && lc.Order == order && c is Behaviour { IsActiveAndEnabled: true })
                {
                    s_Subtree.Add(lc);
                }
            }
        }

        s_Components.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }

    /// <summary>Runs both passes over controllers already in parent-before-child order.</summary>
    internal static void Rebuild(List<ILayoutController> ordered)
    {
        if (ordered.Count == 0 || CurrentPass != 0)
        {
            return;
        }

        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                CurrentPass = NextPass();
                for (var i = 0; i < ordered.Count; i++)
                {
                    var lc = ordered[i];
                    try
                    {
                        lc.SetLayout(axis);
                    }
                    catch (Exception ex)
                    {
                        Debug.LogException(ex, lc.GetType().Name + " on '" + lc.RectTransform.Name + "'");
                    }
                }
            }
        }
        finally
        {
            CurrentPass = 0;
        }
    }

    private static int NextPass()
    {
        s_PassCounter++;
        if (s_PassCounter == 0)
        {
            s_PassCounter = 1;
        }

        return s_PassCounter;
    }
}
