using System.Numerics;

namespace Engine;

/// <summary>
/// What a backend draws with. Coordinates are screen pixels with the origin at the lower left and y upwards;
/// the backend flips them for its own device. Shapes are tessellated by the engine, so rotation is free.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Size of the drawable area in pixels.</summary>
    int Width { get; }

    int Height { get; }

    void Clear(Color color);

    /// <summary>Fills a convex polygon given in order (a triangle fan from the first point).</summary>
    void FillConvex(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Fills triangles given as consecutive point triples.</summary>
    void FillTriangles(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>Fills a quad with a vertical gradient (bottom to top), for skies and shading.</summary>
    void FillGradient(Rect rect, Color bottom, Color top);

    void FillCircle(Vector2 center, float radius, Color color);

    void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color);

    /// <summary>Draws part of a texture onto a quad given by its four corners (lower-left, upper-left, upper-right, lower-right).</summary>
    void DrawTexture(Texture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint);

    /// <summary>Draws one line of text with its baseline box's lower-left corner at the position.</summary>
    void DrawText(Font font, string text, Vector2 position, float size, Color color);

    /// <summary>Uploads a picture made in code (RGBA, rows from the top) and returns it as a texture.</summary>
    Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Limits drawing to a screen rectangle until the matching pop; nested scissors intersect.</summary>
    void PushScissor(Rect rect);

    void PopScissor();
}

/// <summary>A font usable for drawing and measuring text.</summary>
public abstract class Font : EngineObject
{
    protected Font(string name)
        : base(name)
    {
    }

    /// <summary>Width in pixels of a single line of text at the given size.</summary>
    public abstract float MeasureWidth(ReadOnlySpan<char> text, float size);

    /// <summary>Line height in pixels at the given size.</summary>
    public virtual float LineHeight(float size) => size * 1.2f;

    /// <summary>True when the font has a real glyph for the code point (not the fallback box).</summary>
    public abstract bool HasGlyph(int codePoint);

    internal override void DestroyNow() => IsDestroyed = true;
}

/// <summary>A picture held by the graphics device.</summary>
public abstract class Texture : EngineObject
{
    // The census of the game that made this texture; null for one made outside any game.
    private readonly RuntimeCensus? m_Census;

    protected Texture(string name, int width, int height)
        : base(name)
    {
        Width = width;
        Height = height;
        m_Census = EngineRuntime.CurrentOrNull?.Census;
        if (m_Census is not null)
        {
            m_Census.Textures++;
        }
    }

    public int Width { get; }

    public int Height { get; }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        if (m_Census is not null)
        {
            m_Census.Textures--;
        }
        Release();
    }

    protected virtual void Release()
    {
    }
}

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(string name, Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = 100f)
        : base(name)
    {
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }

    public Rect Region { get; }

    /// <summary>Pivot in normalised sprite coordinates (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    internal override void DestroyNow() => IsDestroyed = true;
}
