namespace Engine.UI;

/// <summary>Fades, locks or lets touches through a whole subtree of UI at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float m_Alpha = 1f;
    private bool m_BlocksRaycasts = true;
    private bool m_Interactable = true;
    private bool m_IgnoreParentGroups;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every selectable below not react.</summary>
    public bool Interactable
    {
        get => m_Interactable;
        set => EngineRuntime.SetUIValue(ref m_Interactable, value);
    }

    /// <summary>False lets the pointer pass through the subtree to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => m_BlocksRaycasts;
        set => EngineRuntime.SetUIValue(ref m_BlocksRaycasts, value);
    }

    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set => EngineRuntime.SetUIValue(ref m_IgnoreParentGroups, value);
    }

    /// <summary>Whether the groups from this object up allow interaction.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.IsActiveAndEnabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}

/// <summary>Clips the drawing and the touches of its children to its own rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
