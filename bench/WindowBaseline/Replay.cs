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
    private readonly List<Call> m_Calls = [];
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
                replay.m_Calls.Add(Call.Parse(line.StartsWith("text ", StringComparison.Ordinal) ? line.Split(' ', 10) : line.Split(' ')));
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
            if (call.Kind == "texture" && !m_Textures.ContainsKey(call.Key))
            {
                var image = Raylib.GenImageChecked((int)call.N[1], (int)call.N[2], 8, 8, new Color(250, 110, 89, 255), new Color(255, 255, 255, 160));
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                m_Textures[call.Key] = texture;
            }

            call.Texture = call.Kind == "texture" ? m_Textures[call.Key].Id : 0;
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
            var n = c.N;
            switch (c.Kind)
            {
                case "clear":
                    Rlgl.DrawRenderBatchActive();
                    Raylib.ClearBackground(Rgba(n, 0));
                    break;
                case "quad":
                    Rlgl.SetTexture(m_Shapes.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub((byte)n[0], (byte)n[1], (byte)n[2], (byte)n[3]);
                    Rlgl.Normal3f(0f, 0f, 1f);
                    for (var i = 4; i < 12; i += 2)
                    {
                        Rlgl.TexCoord2f(m_ShapesUv.X, m_ShapesUv.Y);
                        Rlgl.Vertex2f(n[i], n[i + 1]);
                    }

                    Rlgl.End();
                    break;
                case "circle":
                    Raylib.DrawCircleV(new Vector2(n[0], n[1]), n[2], Rgba(n, 3));
                    break;
                case "gradient":
                    Raylib.DrawRectangleGradientV((int)n[0], (int)n[1], (int)n[2], (int)n[3], Rgba(n, 4), Rgba(n, 8));
                    break;
                case "texture":
                    // id w h r g b a u0 v0 u1 v1 ulx uly llx lly lrx lry urx ury
                    Rlgl.SetTexture(c.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub((byte)n[3], (byte)n[4], (byte)n[5], (byte)n[6]);
                    Rlgl.TexCoord2f(n[7], n[10]);
                    Rlgl.Vertex2f(n[11], n[12]);
                    Rlgl.TexCoord2f(n[7], n[8]);
                    Rlgl.Vertex2f(n[13], n[14]);
                    Rlgl.TexCoord2f(n[9], n[8]);
                    Rlgl.Vertex2f(n[15], n[16]);
                    Rlgl.TexCoord2f(n[9], n[10]);
                    Rlgl.Vertex2f(n[17], n[18]);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case "text":
                    Raylib.DrawTextEx(Raylib.GetFontDefault(), c.Key, new Vector2(n[0], n[1]), n[2], n[3], Rgba(n, 4));
                    break;
                case "scissor":
                    Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)n[0], (int)n[1], (int)n[2], (int)n[3]);
                    break;
                case "endscissor":
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    private static Color Rgba(float[] n, int at) => new((byte)n[at], (byte)n[at + 1], (byte)n[at + 2], (byte)n[at + 3]);

    /// <summary>One traced call with its numbers read once, so a replayed frame does no parsing.</summary>
    private sealed class Call
    {
        public string Kind { get; private init; } = string.Empty;

        /// <summary>A texture's id in the trace, or a text's characters.</summary>
        public string Key { get; private init; } = string.Empty;

        public float[] N { get; private init; } = [];

        public uint Texture { get; set; }

        public static Call Parse(string[] fields)
        {
            var text = fields[0] == "text";
            var numbers = fields.Skip(1).Take(text ? 8 : fields.Length - 1).Select(f => float.Parse(f, CultureInfo.InvariantCulture)).ToArray();
            return new Call
            {
                Kind = fields[0],
                Key = text ? (fields.Length > 9 ? fields[9] : string.Empty) : fields.Length > 1 ? fields[1] : string.Empty,
                N = numbers,
            };
        }
    }
}
