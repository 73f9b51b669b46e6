namespace Engine.UI;

/// <summary>The sprites a sprite-swap transition shows per state; null keeps the image's own sprite.</summary>
public record struct SpriteState
{
    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? SelectedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }
}
