using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>A button wrapper whose disabled state shows a mask (a lock) over the button.</summary>
public sealed class CustomButton : Behaviour
{
    private Button? m_Button;
    private GameObject? m_MaskObject;

    /// <summary>The wrapped button; set by the template.</summary>
    public Button Button
    {
        get => m_Button ?? throw new InvalidOperationException("CustomButton on '" + HierarchyPath + "' has no button");
        set => m_Button = value;
    }

    /// <summary>Shown over the button while it is not interactable; set by the template.</summary>
    public GameObject? MaskObject
    {
        get => m_MaskObject;
        set => m_MaskObject = value;
    }

    public void SetInteractable(bool interactable)
    {
        Button.Interactable = interactable;
        m_MaskObject?.SetActive(!interactable);
    }

    public void SetSprite(Sprite? sprite)
    {
        var image = Button.Image ?? throw new InvalidOperationException("CustomButton on '" + HierarchyPath + "' has a button without an image");
        image.Sprite = sprite;
    }
}
