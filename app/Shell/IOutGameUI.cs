using Engine;

namespace App.Shell;

/// <summary>The out-game UI layer: the stack its screens are pushed on, its canvas area and its camera.</summary>
public interface IOutGameUI
{
    DefaultUIStack Stack { get; }

    RectTransform? CanvasRect { get; }

    Camera? Camera { get; }
}
