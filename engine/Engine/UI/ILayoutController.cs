namespace Engine.UI;

/// <summary>What the layout pass drives: groups place children, fitters size their own rectangle.</summary>
internal interface ILayoutController
{
    /// <summary>Fitters (0) run before groups (1) on the same object, so a group lays out inside its final size.</summary>
    int Order { get; }

    RectTransform RectTransform { get; }

    void SetLayout(int axis);
}
