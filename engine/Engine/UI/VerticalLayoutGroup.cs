namespace Engine.UI;

/// <summary>
/// Stacks its children from the top down. By default a child fills the width and keeps its own height, which is
/// what a scrolling list of items wants.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
    {
        ChildControlHeight = false;
        ChildForceExpandHeight = false;
    }

    private protected override bool IsVertical => true;
}
