using Engine.UI;

namespace App.Panels;

/// <summary>An invisible hit area that reports a touch which started on it and was released over it.</summary>
public sealed class TriggerPolygon : FillPolygon, IPointerDownHandler, IPointerClickHandler
{
    public event Action? OnTouched;

    // Taking the press makes this area the one the release is compared with.
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData) => OnTouched?.Invoke();
}
