using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;

namespace Bench;

/// <summary>
/// What drawing only the changes costs the main thread: recording a screen of 300 rounded panels with outlines and
/// 100 labels, pairing it with the last frame and drawing the damage, with nothing, one panel or everything moving.
/// </summary>
[MemoryDiagnoser]
public class FrameRecorderBench
{
    private readonly Vector2[] m_Shape = new Vector2[ShapeGeometry.RoundedRectCount];
    private FrameRecorder? m_Recorder;
    private Font? m_Font;
    private int m_Frame;

    [Params("still", "one", "all")]
    public string Moving { get; set; } = "one";

    [GlobalSetup]
    public void Setup()
    {
        m_Recorder = new FrameRecorder(new HeadlessGraphics(540, 960));
        m_Font = new FixedFont();
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        var r = m_Recorder!;
        m_Frame++;
        r.Clear(Color.White);
        r.FillGradient(new Rect(0f, 0f, 540f, 960f), Color.Blue, Color.White);
        for (var i = 0; i < 300; i++)
        {
            var shift = Moving == "all" || (Moving == "one" && i == 7) ? (m_Frame % 20) * 0.5f : 0f;
            var rect = new Rect(((i % 10) * 54f) + shift, (i / 10) * 32f, 48f, 26f);
            var n = ShapeGeometry.RoundedRectangle(rect, 8f, m_Shape);
            var shape = m_Shape.AsSpan(0, n);
            r.FillConvex(shape, Color.Gray);
            r.DrawPolyline(shape, true, 2f, Color.Black);
            if (i % 3 == 0)
            {
                r.DrawText(m_Font!, "Stage", rect.Min, 16f, Color.Black);
            }
        }

        r.Present(true);
    }

    private sealed class FixedFont : Font
    {
        public FixedFont()
            : base("fixed")
        {
        }

        public override float MeasureWidth(ReadOnlySpan<char> text, float size) => text.Length * size * 0.55f;

        public override bool HasGlyph(int codePoint) => true;
    }
}
