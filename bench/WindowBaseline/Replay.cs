using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace WindowBaseline;

/// <summary>
/// A frame of the game's drawing calls, as the game writes them with "--trace-frames N[+COUNT] FILE", drawn again with the
/// same raylib calls and nothing else: shape quads on raylib's shapes texture, circles, gradients, textured quads
/// (on stand-in textures of the same sizes), texts (in raylib's own font, at the same size and place) and scissors.
/// What the game's whole-screen frames are held against: the same pixels filled, without the game around them.
/// </summary>
public sealed class Replay
{
    private readonly List<string[]> m_Calls = [];
    private readonly List<int> m_Frames = [];
    private int m_Next;
    private readonly Dictionary<string, Texture2D> m_Textures = new(StringComparer.Ordinal);
    private Texture2D m_Shapes;
    private Vector2 m_ShapesUv;

    private Replay()
    {
    }

    /// <summary>The traced frames, each drawn in turn and then again from the first.</summary>
    public int FrameCount => m_Frames.Count;

    /// <summary>Reads the trace; the textures are made once the window exists (<see cref="Prepare"/>).</summary>
    public static Replay Read(string path)
    {
        var replay = new Replay();
        foreach (var line in File.ReadLines(path))
        {
            if (line == "frame")
            {
                replay.m_Frames.Add(replay.m_Calls.Count);
            }
            else if (line.Length > 0)
            {
                // A text's last field is the text itself, spaces and all.
                replay.m_Calls.Add(line.StartsWith("text ", StringComparison.Ordinal) ? line.Split(' ', 10) : line.Split(' '));
            }
        }

        if (replay.m_Frames.Count == 0)
        {
            replay.m_Frames.Add(0);
        }

        return replay;
    }

    public void Prepare()
    {
        Rlgl.DisableBackfaceCulling();
        m_Shapes = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        m_ShapesUv = new Vector2((rec.X + (rec.Width * 0.5f)) / Math.Max(1, m_Shapes.Width), (rec.Y + (rec.Height * 0.5f)) / Math.Max(1, m_Shapes.Height));
        foreach (var call in m_Calls)
        {
            if (call[0] == "texture" && !m_Textures.ContainsKey(call[1]))
            {
                var image = Raylib.GenImageChecked(I(call[2]), I(call[3]), 8, 8, new Color(250, 110, 89, 255), new Color(255, 255, 255, 160));
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                m_Textures[call[1]] = texture;
            }
        }
    }

    public void Draw()
    {
        var from = m_Frames[m_Next];
        var to = m_Next + 1 < m_Frames.Count ? m_Frames[m_Next + 1] : m_Calls.Count;
        m_Next = (m_Next + 1) % m_Frames.Count;
        for (var k = from; k < to; k++)
        {
            var c = m_Calls[k];
            switch (c[0])
            {
                case "clear":
                    Rlgl.DrawRenderBatchActive();
                    Raylib.ClearBackground(Rgba(c, 1));
                    break;
                case "quad":
                    Rlgl.SetTexture(m_Shapes.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(B(c[1]), B(c[2]), B(c[3]), B(c[4]));
                    Rlgl.Normal3f(0f, 0f, 1f);
                    for (var i = 5; i < 13; i += 2)
                    {
                        Rlgl.TexCoord2f(m_ShapesUv.X, m_ShapesUv.Y);
                        Rlgl.Vertex2f(F(c[i]), F(c[i + 1]));
                    }

                    Rlgl.End();
                    break;
                case "circle":
                    Raylib.DrawCircleV(new Vector2(F(c[1]), F(c[2])), F(c[3]), Rgba(c, 4));
                    break;
                case "gradient":
                    Raylib.DrawRectangleGradientV(I(c[1]), I(c[2]), I(c[3]), I(c[4]), Rgba(c, 5), Rgba(c, 9));
                    break;
                case "texture":
                    DrawTexture(c);
                    break;
                case "text":
                    Raylib.DrawTextEx(Raylib.GetFontDefault(), c[9], new Vector2(F(c[1]), F(c[2])), F(c[3]), F(c[4]), Rgba(c, 5));
                    break;
                case "scissor":
                    Raylib.EndScissorMode();
                    Raylib.BeginScissorMode(I(c[1]), I(c[2]), I(c[3]), I(c[4]));
                    break;
                case "endscissor":
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    private void DrawTexture(string[] c)
    {
        // texture id w h r g b a u0 v0 u1 v1 ulx uly llx lly lrx lry urx ury
        float u0 = F(c[8]), v0 = F(c[9]), u1 = F(c[10]), v1 = F(c[11]);
        Rlgl.SetTexture(m_Textures[c[1]].Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(c[4]), B(c[5]), B(c[6]), B(c[7]));
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(F(c[12]), F(c[13]));
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(F(c[14]), F(c[15]));
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(F(c[16]), F(c[17]));
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(F(c[18]), F(c[19]));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Color Rgba(string[] c, int at) => new(B(c[at]), B(c[at + 1]), B(c[at + 2]), B(c[at + 3]));

    private static byte B(string s) => byte.Parse(s, CultureInfo.InvariantCulture);

    private static int I(string s) => (int)float.Parse(s, CultureInfo.InvariantCulture);

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
