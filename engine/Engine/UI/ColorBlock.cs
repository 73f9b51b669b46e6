namespace Engine.UI;

/// <summary>The tints a colour-tint transition uses per state, their multiplier and the fade time.</summary>
public record struct ColorBlock
{
    public ColorBlock()
    {
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(245f / 255f, 245f / 255f, 245f / 255f);

    public Color PressedColor { get; set; } = new(200f / 255f, 200f / 255f, 200f / 255f);

    public Color SelectedColor { get; set; } = new(245f / 255f, 245f / 255f, 245f / 255f);

    public Color DisabledColor { get; set; } = new(200f / 255f, 200f / 255f, 200f / 255f, 128f / 255f);

    /// <summary>Multiplies the state colour, so tints above white can brighten (1 to 5).</summary>
    public float ColorMultiplier { get; set; } = 1f;

    /// <summary>Seconds a tint change takes, on unscaled time.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public static ColorBlock Default => new();
}
