using Engine;

namespace App.Play.Screens;

/// <summary>The in-game interface root: its panel stack, canvas rectangle, camera and the touch surface.</summary>
public interface IInGameUI
{
    DefaultUIStack Stack { get; }

    Rect CanvasRect { get; }

    Camera? Camera { get; }

    StageObjectControler StageObjectControler { get; }
}
