namespace Engine.UI;

/// <summary>
/// Runs layout: all widths, parents before children, then all heights the same way. The frame loop does this once a
/// frame; code that has just filled a list and needs its size at once calls <see cref="ForceRebuildLayoutImmediate"/>.
/// </summary>
public static class LayoutRebuilder
{
    // Scratch and pass numbers per thread: a game lays out on its own thread only.
    [ThreadStatic]
    private static List<ILayoutController>? s_Subtree;
    [ThreadStatic]
    private static List<Component>? s_Components;
    [ThreadStatic]
    private static int s_PassCounter;
    [ThreadStatic]
    private static int s_CurrentPass;

    /// <summary>Non-zero while a pass runs; groups measure themselves once per pass.</summary>
    internal static int CurrentPass
    {
        get => s_CurrentPass;
        private set => s_CurrentPass = value;
    }

    /// <summary>Lays out every layout group and fitter in the subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (CurrentPass != 0)
        {
            return;
        }

        var subtree = s_Subtree ??= [];
        subtree.Clear();
        Collect(root, subtree);
        Rebuild(subtree);
        subtree.Clear();
    }

    private static void Collect(Transform t, List<ILayoutController> into)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = s_Components ??= [];
        components.Clear();
        t.GameObject.GetComponents(components);
        for (var order = 0; order < 2; order++)
        {
            foreach (var c in components)
            {
                if (c is ILayoutController lc && lc.Order == order && c is Behaviour { IsActiveAndEnabled: true })
                {
                    into.Add(lc);
                }
            }
        }

        components.Clear();
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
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
