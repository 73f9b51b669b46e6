/*
 * Wraps a loaded raylib handle as an engine texture, taking its size from the handle.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A texture uploaded to the graphics card.</summary>
public sealed class RaylibTexture : Texture
{
    public RaylibTexture(string name, Texture2D handle)
        : base(name, handle.Width, handle.Height)
    {
        Handle = handle;
    }

    public Texture2D Handle { get; }

    /// <summary>
    /// Handle still holds the freed id afterwards, so it must not be drawn.
    /// </summary>
    protected override void Release() => Raylib.UnloadTexture(Handle);
}
