/*
 * Checks that engine state reached through static entry points belongs to the game running on the
 * calling thread. Four threads each run a TestGame with values of their own, meet at a Barrier
 * before every frame, and hand back a snapshot that is compared only after all threads have been
 * joined. A second pair of runs compares physics results side by side with those of a game alone.
 * The remaining tests cover the borders: a second host on one thread, settings made before a game,
 * reads from a thread without a game, and template registrations made outside a game.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Loop;

/// <summary>Games on different threads at once, each reading only its own state through the static entry points.</summary>
public sealed class SideBySideTests
{
    /// <summary>
    /// Also the number of barrier participants and the length needed of s_Languages, which is
    /// indexed by game number; raising it means adding a language.
    /// </summary>
    private const int Games = 4;
    private const int Frames = 30;

    /// <summary>What one game saw of itself after the run.</summary>
    private sealed record Seen(
        int FrameCount,
        float TimeSinceStart,
        Vector2 Pointer,
        string? Built,
        string DataPath,
        SystemLanguage Language,
        float LoadDelay,
        float FirstRandom,
        string? MainCamera,
        string[] Logged);

    private static readonly SystemLanguage[] s_Languages = [SystemLanguage.Japanese, SystemLanguage.English, SystemLanguage.German, SystemLanguage.Russian];

    // Every game sets the same things to values of its own, then all step their frames in lockstep, so any state
    // still shared between them would show in what another game reads back.
    private static Seen Play(int index, Barrier lockstep, string folder)
    {
        // The game must be created on the thread that plays it, because the static calls below
        // find their game by thread. It stays alive until the snapshot has been built.
        using var game = new TestGame();
        Time.TimeScale = index + 1;
        game.Host.Input.PointerPosition = new Vector2(index, 10 * index);
        // The path is the same in every game on purpose: only the name of the built object tells
        // whose factory ran.
        Resources.RegisterTemplate("Side/Probe", () => new GameObject("probe-" + index));
        Platform.SetPersistentDataPath(Path.Combine(folder, "game-" + index));
        Platform.SystemLanguage = s_Languages[index];
        MobileAds.Settings = new AdSettings { LoadDelay = index };
        // Seeded here and drawn from only in the snapshot, so the value read there is the first of
        // the sequence.
        Random.InitState(index);
        new GameObject("camera-" + index).AddComponent<Camera>();
        for (var frame = 0; frame < Frames; frame++)
        {
            // Blocks until every remaining participant arrives, so the steps of all games overlap
            // instead of running one after another.
            lockstep.SignalAndWait();
            game.Step();
            Debug.Log("game " + index + " frame " + frame);
        }

        // One more meeting after the loop, so that nobody reads back before every game has done
        // its last step and written its last log line.
        lockstep.SignalAndWait();
        // A missing template gives null, which then fails the name comparison in the test instead
        // of throwing here.
        var built = Resources.Load<Template>("Side/Probe") is { } template ? EngineObject.Instantiate(template).Name : null;
        // Read while the game still runs on this thread. The log is filtered to messages starting
        // with "game ", so other messages cannot upset the comparison.
        return new Seen(
            Time.FrameCount,
            Time.TimeSinceStart,
            Input.PointerPosition,
            built,
            Platform.PersistentDataPath,
            Platform.SystemLanguage,
            MobileAds.Settings.LoadDelay,
            Random.Value,
            Camera.Main?.Name,
            [.. game.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("game ", StringComparison.Ordinal))]);
    }

    [Fact]
    public void Games_on_different_threads_keep_their_own_clock_input_resources_settings_and_log()
    {
        using var folder = new TempDataFolder("side-by-side");
        using var lockstep = new Barrier(Games);
        // Each thread writes only its own slot, and the test reads the slots after the joins, so
        // no lock is needed.
        var seen = new Seen?[Games];
        var faults = new Exception?[Games];
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            try
            {
                seen[i] = Play(i, lockstep, folder.Path);
            }
            catch (Exception ex)
            {
                // Kept for the test thread to assert on, since an exception escaping a thread's
                // own delegate would bring down the whole test process.
                faults[i] = ex;
                // A game that failed no longer signals; without leaving the barrier it would hold
                // the others until the join times out, hiding the real cause.
                lockstep.RemoveParticipant();
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a game never finished"));

        // Checked before the snapshots, because a game that threw leaves its slot null.
        Assert.All(faults, f => Assert.Null(f));
        for (var i = 0; i < Games; i++)
        {
            var s = seen[i]!;
            Assert.Equal(Frames, s.FrameCount);
            // Thirty frames are half a second, multiplied by the game's own scale: game 2 runs at
            // scale 3 and must read 1.5.
            Assert.Equal(Frames * (1f / 60f) * (i + 1), s.TimeSinceStart, 3);
            Assert.Equal(new Vector2(i, 10 * i), s.Pointer);
            Assert.Equal("probe-" + i, s.Built);
            Assert.Equal(Path.Combine(folder.Path, "game-" + i), s.DataPath);
            Assert.Equal(s_Languages[i], s.Language);
            Assert.Equal(i, s.LoadDelay);
            // Compared without tolerance: the engine's first value must be the first double of a
            // System.Random with the same seed, narrowed to float.
            Assert.Equal((float)new System.Random(i).NextDouble(), s.FirstRandom);
            Assert.Equal("camera-" + i, s.MainCamera);
            Assert.Equal(Enumerable.Range(0, Frames).Select(f => "game " + i + " frame " + f), s.Logged);
        }
    }

    // Balls rolling down a bent chain of edges and over polygons: the shapes whose collision could lean on scratch
    // state of the physics library.
    private static float[] Roll(Barrier? lockstep)
    {
        // Plays one fixed scene and returns where the bodies end. With a null barrier it runs
        // without waiting, which gives the reference result.
        using var game = new TestGame();
        new GameObject("Ramp").AddComponent<EdgeCollider2D>(e => e.Points = [new(-4f, 3f), new(-1f, 0.5f), new(0f, 0f), new(1f, 0.2f), new(4f, 1.5f)]);
        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("Ball" + i);
            // Spreads the bodies from x = -3.5 to 3.1 and cycles the height through 4, 5 and 6;
            // body 4 starts at (-1.1, 5).
            go.Transform.LocalPosition = new Vector3(-3.5f + (i * 0.6f), 4f + (i % 3), 0f);
            bodies.Add(go.AddComponent<Rigidbody2D>());
            if (i % 2 == 0)
            {
                go.AddComponent<CircleCollider2D>(c => c.Radius = 0.25f);
            }
            else
            {
                go.AddComponent<PolygonCollider2D>(p => p.Points = [new(-0.3f, -0.2f), new(0.3f, -0.2f), new(0f, 0.3f)]);
            }
        }

        for (var frame = 0; frame < 240; frame++)
        {
            lockstep?.SignalAndWait();
            game.Step();
        }

        // Flattened to 24 numbers in creation order: body k has its x at 2k and its y at 2k + 1.
        return [.. bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y })];
    }

    [Fact]
    public void Physics_of_games_side_by_side_ends_exactly_as_a_game_alone()
    {
        // Played to its end on the test thread before any other thread starts, so nothing runs
        // beside it.
        var alone = Roll(null);
        using var lockstep = new Barrier(Games);
        var ends = new float[Games][];
        var faults = new Exception?[Games];
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            try
            {
                ends[i] = Roll(lockstep);
            }
            catch (Exception ex)
            {
                faults[i] = ex;
                lockstep.RemoveParticipant();
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a game never finished"));

        Assert.All(faults, f => Assert.Null(f));
        // Exact equality with no tolerance: even a rounding difference caused by a neighbouring
        // game counts as a failure.
        Assert.All(ends, end => Assert.Equal(alone, end));
    }

    /// <summary>
    /// The TestGame already occupies this thread, so the constructor of a further host has to throw
    /// instead of replacing it.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_thread_is_refused_while_the_first_runs()
    {
        using var game = new TestGame();
        var ex = Assert.Throws<InvalidOperationException>(() => new HeadlessHost());
        Assert.Contains("already running on this thread", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_made_before_a_game_starts_are_the_games_and_return_to_the_thread_when_it_ends()
    {
        using var folder = new TempDataFolder("carry");
        // Clears whatever an earlier test left on this thread, so the values seen below come only
        // from this test.
        EngineRuntime.ResetThreadSettings();
        var identity = new GameIdentity("Carried");
        var sink = new MemoryLogSink();
        Platform.Identity = identity;
        Platform.SetPersistentDataPath(folder.Path);
        Debug.AddSink(sink);
        Debug.ConsoleEnabled = false;
        try
        {
            using (new HeadlessHost())
            {
                Assert.Same(identity, Platform.Identity);
                Assert.Equal(folder.Path, Platform.PersistentDataPath);
                Debug.LogWarning("inside");
                // Changed so that the second host's reading of 1 proves a fresh clock and not
                // merely an untouched one.
                Time.TimeScale = 0.5f;
            }

            // Settings outlive the game, as a program's would between two runs; the clock is every start's own.
            Assert.Same(identity, Platform.Identity);
            Debug.LogWarning("after");
            Assert.Equal(["inside", "after"], sink.Lines.Select(l => l.Message));
            using (new HeadlessHost())
            {
                Assert.Equal(1f, Time.TimeScale);
                Assert.Equal(0, Time.FrameCount);
            }
        }
        finally
        {
            // Runs even when an assertion fails, because the thread may go on to run other tests
            // that expect default settings.
            EngineRuntime.ResetThreadSettings();
        }

        Assert.Same(GameIdentity.Unnamed, Platform.Identity);
        Assert.True(Debug.ConsoleEnabled);
        // The reset dropped the sink, so this third warning must not reach it and its count stays
        // at two.
        Debug.LogWarning("forgotten");
        Assert.Equal(2, sink.Lines.Count);
    }

    [Fact]
    public void A_thread_outside_any_game_sees_none_of_the_games_state()
    {
        using var game = new TestGame();
        Time.TimeScale = 3f;
        Debug.MinimumSeverity = LogSeverity.Error;
        game.Step(5);

        // Returned as one tuple so that all four values are read on the other thread; reading them
        // here would give the game's.
        var outside = RunOutside(() => (Time.FrameCount, Time.TimeScale, Debug.MinimumSeverity, EngineRuntime.CurrentOrNull));

        Assert.Equal((0, 1f, LogSeverity.Info, (EngineRuntime?)null), outside);
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(LogSeverity.Error, Debug.MinimumSeverity);
    }

    [Fact]
    public void Registrations_serve_every_game_and_a_games_own_comes_first()
    {
        // A registration made outside a game is visible to games on other threads, so a unique
        // path keeps this one from meeting any other.
        var path = "Side/Shared-" + Guid.NewGuid().ToString("N");
        Resources.RegisterTemplate(path, () => new GameObject("from code"));

        var elsewhere = RunOutside(() =>
        {
            // Both registrations now share one path: the first load must still fall back to the
            // shared factory, the second must prefer this game's.
            using var other = new TestGame();
            var before = EngineObject.Instantiate(Resources.LoadRequired<Template>(path)).Name;
            Resources.RegisterTemplate(path, () => new GameObject("its own"));
            return (before, EngineObject.Instantiate(Resources.LoadRequired<Template>(path)).Name);
        });

        using var game = new TestGame();
        Assert.Equal(("from code", "its own"), elsewhere);
        Assert.True(Resources.Exists(path));
    }

    /// <summary>
    /// Runs the delegate on a new thread, which has no game, and waits for its result. An exception
    /// is carried back and fails the null check, and the default result is returned only if the
    /// delegate produced it.
    /// </summary>
    private static T RunOutside<T>(Func<T> read)
    {
        T result = default!;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = read();
            }
            catch (Exception ex)
            {
                fault = ex;
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.Null(fault);
        return result;
    }
}
