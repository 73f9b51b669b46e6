using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Plinkora.Tools.StageDoctor;

/// <summary>
/// Draws a board as the physics sees it: every collider filled where a point of the picture lies inside it, the
/// pieces at their hint poses, the goal's sensor, and the character's path through the hint solution. A designer
/// looks at it to see what the numbers of the doctor mean; it reads only colliders, so it shows what collides, not
/// what is drawn.
/// </summary>
internal static class BoardPicture
{
    private const float PixelsPerUnit = 48f;
    private const float Left = -3.6f;
    private const float Top = 6.4f;
    private const int Width = 346;   // 7.2 world units
    private const int Height = 590;  // -5.9 to 6.4

    private const uint Paper = 0xF7F4EC;
    private const uint Grid = 0xE4DFD3;
    private const uint Frame = 0xB9B2A2;
    private const uint Fixed = 0x5B5F66;
    private const uint Piece = 0x4897D8;
    private const uint Sensor = 0x81BF8F;
    private const uint Character = 0xFA6E59;
    private const uint PathDot = 0xF8A055;
    private const uint PathEnd = 0x7A3B12;
    private const uint Ink = 0x20242A;

    /// <summary>Writes one PNG a board into <paramref name="dir"/>; the exit code of the command.</summary>
    public static int Draw(IReadOnlyList<DoctorBoard> boards, string dir)
    {
        Directory.CreateDirectory(dir);
        Debug.ConsoleEnabled = false;
        foreach (var board in boards)
        {
            using var game = new DoctorGame();
            var trials = new Trials(game, board);
            var hint = trials.Hint();

            // Laid out and stepped once so every piece stands at its pose, then drawn before anything moves.
            game.Reset();
            foreach (var p in hint)
            {
                game.Place(p.Piece, p.Position, p.A);
            }

            game.Host.Step();
            var picture = new Png(Width, Height, Paper);
            DrawGrid(picture);
            DrawColliders(picture, game, board);

            var path = new List<PathPoint>();
            var (placed, frames) = trials.PlayLayout(hint, path, stopAtRest: false);
            DrawPath(picture, path);
            var verdict = !placed ? "hint refused" : frames > 0 ? "clears in " + (frames / 60f).ToString("0.0", CultureInfo.InvariantCulture) + " s" : "does not clear";
            picture.Text(4, 4, board.Name + ": " + verdict, 1, Ink);

            var file = Path.Combine(dir, board.Name.Replace(' ', '-') + ".png");
            picture.Save(file);
            Console.WriteLine(board.Name + ": " + file + " (" + verdict + ")");
        }

        return 0;
    }

    private static void DrawGrid(Png picture)
    {
        for (var x = -3; x <= 3; x++)
        {
            var (px, _) = ToPixel(new Vector2(x, 0f));
            picture.Fill(px, 0, 1, Height, Grid);
        }

        for (var y = -5; y <= 6; y++)
        {
            var (_, py) = ToPixel(new Vector2(0f, y));
            picture.Fill(0, py, Width, 1, Grid);
        }

        // The layout area a player may place pieces in.
        var (x0, y0) = ToPixel(new Vector2(-3.2f, 5.5f));
        var (x1, y1) = ToPixel(new Vector2(3.2f, -5f));
        picture.Fill(x0, y0, x1 - x0, 1, Frame);
        picture.Fill(x0, y1, x1 - x0, 1, Frame);
        picture.Fill(x0, y0, 1, y1 - y0, Frame);
        picture.Fill(x1, y0, 1, y1 - y0 + 1, Frame);
    }

    private static void DrawColliders(Png picture, DoctorGame game, DoctorBoard board)
    {
        var pieces = new HashSet<Collider2D>();
        foreach (var piece in game.Board.InventoryObjects)
        {
            foreach (var c in piece.GameObject.GetComponentsInChildren<Collider2D>())
            {
                pieces.Add(c);
            }
        }

        var layers = new List<(Collider2D Collider, uint Colour)>();
        var scenes = new List<Scene>();
        game.Host.Runtime.GetAllScenes(scenes);
        foreach (var scene in scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var c in root.GetComponentsInChildren<Collider2D>())
                {
                    var colour = c.GetComponentInParent<App.Play.Objects.Player>() is not null ? Character
                        : pieces.Contains(c) ? Piece
                        : c.IsTrigger ? Sensor
                        : Fixed;
                    layers.Add((c, colour));
                }
            }
        }

        // Sensors first, so a solid part over a sensor stays visible.
        layers.Sort((a, b) => (a.Colour == Sensor ? 0 : 1).CompareTo(b.Colour == Sensor ? 0 : 1));
        for (var py = 0; py < Height; py++)
        {
            for (var px = 0; px < Width; px++)
            {
                var point = ToWorld(px, py);
                foreach (var (collider, colour) in layers)
                {
                    if (collider.OverlapPoint(point))
                    {
                        picture.Fill(px, py, 1, 1, colour);
                    }
                }
            }
        }

        _ = board;
    }

    private static void DrawPath(Png picture, List<PathPoint> path)
    {
        for (var n = 0; n < path.Count; n++)
        {
            var (px, py) = ToPixel(path[n].Position);
            picture.Fill(px - 1, py - 1, 3, 3, n == path.Count - 1 ? PathEnd : PathDot);
        }
    }

    private static (int X, int Y) ToPixel(Vector2 world) =>
        ((int)MathF.Round((world.X - Left) * PixelsPerUnit), (int)MathF.Round((Top - world.Y) * PixelsPerUnit));

    private static Vector2 ToWorld(int px, int py) =>
        new(Left + ((px + 0.5f) / PixelsPerUnit), Top - ((py + 0.5f) / PixelsPerUnit));
}
