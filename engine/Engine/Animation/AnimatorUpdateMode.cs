namespace Engine.Animation;

/// <summary>Which clock an animator advances by.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops when the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled time: menus and pause screens keep animating while the game is paused.</summary>
    UnscaledTime,
}
