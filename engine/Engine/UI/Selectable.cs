namespace Engine.UI;

/// <summary>The look state of a selectable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum TransitionMode
{
    None,

    /// <summary>Fades the target graphic's tint to the state's colour.</summary>
    ColorTint,

    /// <summary>Shows the state's sprite on the target image.</summary>
    SpriteSwap,
}

/// <summary>
/// Base of the controls the pointer works (buttons, sliders, inputs, dropdowns): interactable or not (a canvas group
/// above can also forbid it), and a transition showing normal, highlighted, pressed, selected and disabled states.
/// A press shows as pressed only while the pointer stays over the control, since releasing elsewhere is no click.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool m_Interactable = true;
    private TransitionMode m_Transition = TransitionMode.ColorTint;
    private ColorBlock m_Colors = ColorBlock.Default;
    private SpriteState m_SpriteState;
    private Graphic? m_TargetGraphic;
    private bool m_TargetGraphicSet;
    private bool m_PointerInside;
    private bool m_PointerDown;
    private bool m_HasSelection;
    private bool m_Applied;
    private SelectionState m_State;
    private int m_EvaluatedStamp = -1;

    /// <summary>False shows the disabled state and ignores the pointer.</summary>
    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
            {
                return;
            }

            m_Interactable = value;
            if (!value)
            {
                m_PointerDown = false;
                DropSelection();
            }

            Evaluate(false);
        }
    }

    public TransitionMode Transition
    {
        get => m_Transition;
        set
        {
            if (m_Transition != value)
            {
                ClearTransition();
                m_Transition = value;
                Reapply();
            }
        }
    }

    public ColorBlock Colors
    {
        get => m_Colors;
        set
        {
            m_Colors = value;
            Reapply();
        }
    }

    public SpriteState SpriteState
    {
        get => m_SpriteState;
        set
        {
            m_SpriteState = value;
            Reapply();
        }
    }

    /// <summary>The graphic the transition acts on; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!m_TargetGraphicSet && (m_TargetGraphic is null || !m_TargetGraphic))
            {
                m_TargetGraphic = GetComponent<Graphic>();
            }

            return m_TargetGraphic is not null && m_TargetGraphic ? m_TargetGraphic : null;
        }

        set
        {
            ClearTransition();
            m_TargetGraphic = value;
            m_TargetGraphicSet = value is not null;
            Reapply();
        }
    }

    /// <summary>The target graphic when it is an image (what a sprite swap changes).</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>The state the transition currently shows.</summary>
    public SelectionState CurrentSelectionState => m_State;

    public bool IsPointerInside => m_PointerInside;

    public bool IsPointerDown => m_PointerDown;

    /// <summary>True when this control is the event system's selected object.</summary>
    public bool HasSelection => m_HasSelection;

    /// <summary>Whether a press gives this control the selection (text inputs and dropdowns take the keyboard; buttons do not).</summary>
    protected virtual bool SelectOnPress => false;

    /// <summary>Interactable itself, enabled, and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => m_Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Makes this control the selected object.</summary>
    public virtual void Select()
    {
        if (IsInteractable())
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }
    }

    protected override void OnEnable() => Evaluate(true);

    protected override void OnDisable()
    {
        m_PointerDown = false;
        m_PointerInside = false;
        DropSelection();
        m_HasSelection = false;
        ClearTransition();
        m_State = SelectionState.Normal;
        m_Applied = false;
    }

    /// <summary>
    /// Picks up changes the control is not told of, such as a canvas group above turning non-interactable; while the
    /// UI stands still (its stamp unmoved) there is nothing to pick up, and a screen of a hundred buttons walks none
    /// of their parents.
    /// </summary>
    protected override void Update()
    {
        var stamp = EngineRuntime.Current.UIStamp;
        if (stamp != m_EvaluatedStamp)
        {
            m_EvaluatedStamp = stamp;
            Evaluate(false);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (SelectOnPress)
        {
            EventSystem.Current.SetSelectedGameObject(GameObject);
        }

        m_PointerDown = true;
        Evaluate(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        m_PointerDown = false;
        Evaluate(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_PointerInside = true;
        Evaluate(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_PointerInside = false;
        Evaluate(false);
    }

    public virtual void OnSelect(PointerEventData eventData)
    {
        m_HasSelection = true;
        Evaluate(false);
    }

    public virtual void OnDeselect(PointerEventData eventData)
    {
        m_HasSelection = false;
        Evaluate(false);
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (m_PointerDown && m_PointerInside)
        {
            return SelectionState.Pressed;
        }

        if (m_HasSelection)
        {
            return SelectionState.Selected;
        }

        return m_PointerInside && !m_PointerDown ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var state = ComputeState();
        if (state == m_State && m_Applied && !instant)
        {
            return;
        }

        m_State = state;
        m_Applied = true;
        try
        {
            DoStateTransition(state, instant);
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, "DoStateTransition");
        }
    }

    private void Reapply()
    {
        if (m_Applied)
        {
            Evaluate(true);
        }
    }

    private void DropSelection()
    {
        var es = EngineRuntime.CurrentOrNull?.FindService<EventSystem>();
        if (es is not null && ReferenceEquals(es.CurrentSelectedGameObject, GameObject))
        {
            es.SetSelectedGameObject(null);
        }
    }

    /// <summary>Shows a state; a subclass adding its own look calls this first.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (m_Transition)
        {
            case TransitionMode.ColorTint:
                TargetGraphic?.CrossFadeColor(StateColor(state) * m_Colors.ColorMultiplier, instant ? 0f : m_Colors.FadeDuration, true, true);
                break;
            case TransitionMode.SpriteSwap:
                var image = Image;
                if (image is not null)
                {
                    image.OverrideSprite = StateSprite(state);
                }

                break;
        }
    }

    /// <summary>The colour block's colour for a state.</summary>
    protected Color StateColor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => m_Colors.HighlightedColor,
        SelectionState.Pressed => m_Colors.PressedColor,
        SelectionState.Selected => m_Colors.SelectedColor,
        SelectionState.Disabled => m_Colors.DisabledColor,
        _ => m_Colors.NormalColor,
    };

    private Sprite? StateSprite(SelectionState state) => state switch
    {
        SelectionState.Highlighted => m_SpriteState.HighlightedSprite,
        SelectionState.Pressed => m_SpriteState.PressedSprite,
        SelectionState.Selected => m_SpriteState.SelectedSprite,
        SelectionState.Disabled => m_SpriteState.DisabledSprite,
        _ => null,
    };

    /// <summary>Takes the transition's mark off the target (before the mode or target changes, or when disabled).</summary>
    private void ClearTransition()
    {
        var g = m_TargetGraphic is not null && m_TargetGraphic ? m_TargetGraphic : null;
        if (g is null)
        {
            return;
        }

        switch (m_Transition)
        {
            case TransitionMode.ColorTint:
                g.CrossFadeColor(Color.White, 0f, true, true);
                break;
            case TransitionMode.SpriteSwap when g is Image image:
                image.OverrideSprite = null;
                break;
        }
    }
}
