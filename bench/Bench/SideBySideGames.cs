using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.UI;

namespace Bench;

/// <summary>
/// One stage-sized headless game per core at once against one game alone: frames per second of each game, and
/// the share of its lone speed each keeps with every core busy (the goal is at least 0.8). The stand-in stage is
/// what a board holds: 60 bodies of mixed shapes piled in a walled box and stirred by a turning bar, a component
/// updating on each, a camera, and a canvas with the in-game screen's images and labels. Run it with
/// <c>dotnet run -c Release --project bench/Bench -- --side-by-side</c>.
/// </summary>
public static class SideBySideGames
{
    private const int Bodies = 60;
    private const int WarmFrames = 300;
    private const int MeasuredFrames = 1800;

    public static void Run(string[] args)
    {
        var games = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : Environment.ProcessorCount;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Stage-sized headless games: {Bodies} bodies and a canvas, {MeasuredFrames} frames each after {WarmFrames} to settle"));
        // Other work on the machine takes cores from the games; the figures only mean something when it is quiet.
        if (File.Exists("/proc/loadavg"))
        {
            Console.WriteLine("load average before the run: " + File.ReadAllText("/proc/loadavg").Trim() + " on " + Environment.ProcessorCount + " cores");
        }

        // The lone figure is the best of three, so a noisy neighbour cannot flatter the ratio.
        var alone = Enumerable.Range(0, 3).Select(_ => RunGames(1)[0]).MaxBy(r => r.FramesPerSecond)!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alone: {alone.FramesPerSecond:F0} frames/s, {alone.BytesPerFrame:F1} B allocated per frame"));

        var together = RunGames(games);
        var fps = together.Select(r => r.FramesPerSecond).ToArray();
        var mean = fps.Average();
        var worst = fps.Min();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{games} at once: mean {mean:F0} frames/s per game (worst {worst:F0}), {together.Max(r => r.BytesPerFrame):F1} B allocated per frame at most"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"per game against alone: mean {mean / alone.FramesPerSecond:F2}, worst {worst / alone.FramesPerSecond:F2} (goal 0.80)"));
        var hashes = together.Select(r => r.Hash).Distinct().Count();
        Console.WriteLine(hashes == 1 ? "every game ended in the same state as the others" : "GAMES DISAGREE: " + hashes + " different end states");
    }

    private sealed record Result(double FramesPerSecond, double BytesPerFrame, int Hash);

    private static Result[] RunGames(int count)
    {
        var results = new Result[count];
        using var ready = new Barrier(count);
        var threads = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            var index = i;
            threads[i] = new Thread(() => results[index] = RunOne(ready)) { IsBackground = true, Name = "game " + index };
            threads[i].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        return results;
    }

    private static Result RunOne(Barrier ready)
    {
        Engine.Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        var bodies = BuildStage();
        host.Step(WarmFrames);

        // Every game starts measuring at once, so all cores are busy for the whole measured stretch.
        ready.SignalAndWait();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(MeasuredFrames);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        var hash = 17;
        foreach (var rb in bodies)
        {
            hash = HashCode.Combine(hash, rb.Position.X, rb.Position.Y);
        }

        return new Result(MeasuredFrames / clock.Elapsed.TotalSeconds, bytes / (double)MeasuredFrames, hash);
    }

    private static List<Rigidbody2D> BuildStage()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        Wall("Floor", new Vector2(0f, -5.5f), new Vector2(8f, 1f));
        Wall("Left", new Vector2(-3.7f, 0f), new Vector2(1f, 12f));
        Wall("Right", new Vector2(3.7f, 0f), new Vector2(1f, 12f));

        var bar = new GameObject("Stirrer");
        bar.Transform.LocalPosition = new Vector3(0f, -3.5f, 0f);
        bar.AddComponent<Rigidbody2D>(r => { r.BodyType = RigidbodyType2D.Kinematic; r.AngularVelocity = 90f; });
        bar.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4.5f, 0.3f));
        bar.AddComponent<ShapeRenderer>(s => s.Size = new Vector2(4.5f, 0.3f));

        var bodies = new List<Rigidbody2D>(Bodies);
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Object" + i);
            go.Transform.LocalPosition = new Vector3(-2.6f + (i % 10 * 0.55f), -1.5f + (i / 10 * 0.7f), 0f);
            var rb = go.AddComponent<Rigidbody2D>();
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.45f, 0.45f));
                go.AddComponent<ShapeRenderer>(s => { s.Shape = ShapeKind.RoundedRectangle; s.Size = new Vector2(0.45f, 0.45f); });
            }
            else
            {
                go.AddComponent<CircleCollider2D>(c => c.Radius = 0.22f);
                go.AddComponent<ShapeRenderer>(s => { s.Shape = ShapeKind.Circle; s.Size = new Vector2(0.44f, 0.44f); });
            }

            go.AddComponent<Watcher>();
            bodies.Add(rb);
        }

        var canvas = DefaultControls.CreateCanvas("InGameCanvas", new Vector2(540f, 960f));
        for (var i = 0; i < 8; i++)
        {
            var slot = GameObject.CreateUI("Slot" + i, canvas.Transform);
            slot.RectTransform!.AnchoredPosition = new Vector2(-210f + (i * 60f), -420f);
            slot.RectTransform.SizeDelta = new Vector2(56f, 56f);
            slot.AddComponent<Image>();
        }

        DefaultControls.CreateText("Stage", canvas.Transform, "Stage 12", 36f);
        DefaultControls.CreateButton("Play", canvas.Transform, "Play", new Vector2(160f, 64f));
        DefaultControls.CreateButton("Back", canvas.Transform, "Back", new Vector2(120f, 64f));
        return bodies;
    }

    private static void Wall(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.AddComponent<BoxCollider2D>(b => b.Size = size);
        go.AddComponent<ShapeRenderer>(s => s.Size = size);
    }

    /// <summary>What a board object does each frame: reads its body and notes whether it left the board.</summary>
    private sealed class Watcher : Behaviour
    {
        public int OutFrames { get; private set; }

        protected override void Update()
        {
            if (MathF.Abs(Transform.Position.Y) > 8f)
            {
                OutFrames++;
            }
        }
    }
}
