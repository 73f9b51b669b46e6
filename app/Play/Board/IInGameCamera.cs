using Engine;

namespace App.Play.Board;

/// <summary>The orthographic view on the board, used to turn finger positions into world positions.</summary>
public interface IInGameCamera
{
    Camera Camera { get; }
}
