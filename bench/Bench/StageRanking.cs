using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Ranks the official stages by what a frame costs while their bodies move: each board is laid out by its hint
/// solution and played for two seconds from play, six times, headless and undrawn; the median of the six is the
/// stage's figure. It finds the stage the frame benchmark plays. Run it with
/// <c>dotnet run -c Release --project bench/Bench -- --rank-stages</c>.
/// </summary>
public static class StageRanking
{
    private const int Frames = 120;
    private const int Rounds = 6;

    public static void Run()
    {
        Engine.Debug.ConsoleEnabled = false;
        var rows = new List<(int Stage, double Micros, int Bodies, int Moving)>();
        for (var stage = 1; stage <= 100; stage++)
        {
            using var game = new BoardGame();
            game.Host.Drawing = false;
            game.Open(stage);
            var hints = App.Play.Board.StageBoardData.Load(App.Play.Board.Stage.GetAssetPath(stage)).InventoryObjects;
            var rounds = new double[Rounds];
            var moving = 0;
            for (var r = 0; r < Rounds; r++)
            {
                for (var n = 0; n < hints.Count; n++)
                {
                    game.Place(n, hints[n].Position, hints[n].Angle);
                }

                game.Host.Step(2);
                game.PlayToClear(0f);
                var clock = Stopwatch.StartNew();
                game.Host.Step(Frames);
                rounds[r] = clock.Elapsed.TotalMicroseconds / Frames;
                moving = CountAwake(game);
                game.Reset();
            }

            Array.Sort(rounds);
            rows.Add((stage, rounds[Rounds / 2], game.World.BodyCount, moving));
        }

        Console.WriteLine("stage  us/frame  bodies  awake after 2 s");
        foreach (var row in rows.OrderByDescending(r => r.Micros).Take(15))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{row.Stage,5}  {row.Micros,8:F1}  {row.Bodies,6}  {row.Moving,5}"));
        }
    }

    private static int CountAwake(BoardGame game)
    {
        var awake = 0;
        foreach (var body in game.World.Native.BodyList)
        {
            if (body.Awake && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                awake++;
            }
        }

        return awake;
    }
}
