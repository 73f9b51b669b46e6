namespace Engine.UI;

/// <summary>Told when its object becomes the event system's selected object (a text input takes the keyboard).</summary>
public interface ISelectHandler : IEventHandler
{
    void OnSelect(PointerEventData eventData);
}

/// <summary>Told when its object stops being the selected object (a press elsewhere, or another selection).</summary>
public interface IDeselectHandler : IEventHandler
{
    void OnDeselect(PointerEventData eventData);
}
