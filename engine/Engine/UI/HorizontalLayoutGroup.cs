namespace Engine.UI;

/// <summary>
/// Places its children in a row from the left. By default a child fills the height and keeps its own width
/// (a tab bar, a row of buttons).
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
    {
        ChildControlWidth = false;
        ChildForceExpandWidth = false;
    }

    private protected override bool IsVertical => false;
}
