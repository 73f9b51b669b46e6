using System.Numerics;

namespace Engine.Headless;

/// <summary>A graphics device that draws nothing but counts what it was asked to draw, for tests.</summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    private int m_ScissorDepth;

    public HeadlessGraphics(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Shapes and texts drawn since the last clear.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Texts drawn since the last clear, for tests that look for a label on screen.</summary>
    public List<string> Texts { get; } = [];

    public bool RecordTexts { get; set; }

    public void Clear(Color color)
    {
        DrawCalls = 0;
        Texts.Clear();
    }

    public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => DrawCalls++;

    public void FillTriangles(ReadOnlySpan<Vector2> points, Color color) => DrawCalls++;

    public void FillGradient(Rect rect, Color bottom, Color top) => DrawCalls++;

    public void FillCircle(Vector2 center, float radius, Color color) => DrawCalls++;

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) => DrawCalls++;

    public void DrawTexture(Texture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint) => DrawCalls++;

    public void DrawText(Font font, string text, Vector2 position, float size, Color color)
    {
        DrawCalls++;
        if (RecordTexts)
        {
            Texts.Add(text);
        }
    }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => new HeadlessTexture(name, width, height, rgba.ToArray());

    public void PushScissor(Rect rect) => m_ScissorDepth++;

    public void PopScissor() => m_ScissorDepth = Math.Max(0, m_ScissorDepth - 1);
}

/// <summary>A texture that only keeps its pixels, so tests can look at what was made.</summary>
public sealed class HeadlessTexture : Texture
{
    public HeadlessTexture(string name, int width, int height, byte[] rgba)
        : base(name, width, height)
    {
        Pixels = rgba;
    }

    public byte[] Pixels { get; }
}
