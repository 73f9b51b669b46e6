using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>Plays a button's click sound through the UI effect player; <see cref="SE.ID.None"/> keeps it silent.</summary>
public sealed class UIButtonSound : Behaviour, IPointerClickHandler
{
    private SE.ID m_ClickSeId = SE.ID.Yes;
    private Selectable? m_Selectable;

    public SE.ID ClickSeId
    {
        get => m_ClickSeId;
        set => m_ClickSeId = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_Selectable is null || !m_Selectable.IsInteractable() || m_ClickSeId <= SE.ID.None)
        {
            return;
        }

        SE.PlayFromUI(m_ClickSeId);
    }

    protected override void Start() => m_Selectable = GetComponent<Selectable>();
}
