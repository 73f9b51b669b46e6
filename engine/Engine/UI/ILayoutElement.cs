namespace Engine.UI;

/// <summary>Something that tells a layout group how big it wants to be along an axis (0 = width, 1 = height).</summary>
public interface ILayoutElement
{
    float GetMinSize(int axis);

    float GetPreferredSize(int axis);

    float GetFlexibleSize(int axis);
}
