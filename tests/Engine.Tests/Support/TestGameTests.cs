/*
 * Checks the set-up and clean-up that TestGame does around a test: logging state, stepping by
 * seconds, the quiet-log assertion and the temporary data folder. Debug's settings are static, so
 * the tests look at them before, during and after the game's lifetime.
 */
namespace Engine.Tests.Support;

/// <summary>The shared test game: what every test project builds its worlds on.</summary>
public sealed class TestGameTests
{
    [Fact]
    public void A_test_game_logs_quietly_records_everything_and_leaves_the_thread_as_it_found_a_fresh_one()
    {
        // Left behind by an earlier test on this thread: neither may reach the game.
        Debug.MinimumSeverity = LogSeverity.Error;
        var leftover = new MemoryLogSink();
        Debug.AddSink(leftover);

        // Declared outside the using block so the log can still be read once the game is disposed.
        MemoryLogSink log;
        using (var game = new TestGame())
        {
            log = game.Log;
            Assert.False(Debug.ConsoleEnabled);
            Debug.Log("inside");
            Debug.LogWarning("careful");
            // The info line gets through although the threshold was Error, so the game must have
            // lowered it.
            Assert.Equal(["inside", "careful"], log.Lines.Select(l => l.Message));
            Assert.Equal(["Warning: careful"], log.AtOrAbove(LogSeverity.Warning));
        }

        Assert.Empty(leftover.Lines);
        Assert.True(Debug.ConsoleEnabled);
        Assert.Equal(LogSeverity.Info, Debug.MinimumSeverity);
        Debug.Log("after");
        // Still the two lines from inside: disposing the game detached its sink.
        Assert.Equal(2, log.Lines.Count);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 60f, 0.2f, 12)]
    [InlineData(1f / 30f, 0.1f, 3)]
    [InlineData(1f / 60f, 0.01f, 1)]
    public void Stepping_by_seconds_runs_the_frames_that_cover_them(float delta, float seconds, int frames)
    {
        using var game = new TestGame(fixedDelta: delta);

        game.StepSeconds(seconds);

        // A part frame rounds up, so 0.01 s runs one frame, while 0.2 s must give 12 and not 13
        // despite float rounding.
        Assert.Equal(frames, Time.FrameCount);
        Assert.True(Time.TimeSinceStart >= seconds - 1e-5f, "only " + Time.TimeSinceStart + " s passed");
    }

    [Fact]
    public void The_quiet_log_check_quotes_what_was_logged()
    {
        using var game = new TestGame();
        game.Log.AssertNothingAtWarningOrAbove();
        Debug.LogError("broken board");

        var ex = Assert.ThrowsAny<Exception>(game.Log.AssertNothingAtWarningOrAbove);
        Assert.Contains("Error: broken board", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_temporary_data_folder_is_the_games_and_goes_away_afterwards()
    {
        using var game = new TestGame();
        string path;
        using (var folder = new TempDataFolder().UseAsPersistentData())
        {
            path = folder.Path;
            Assert.Equal(path, Platform.PersistentDataPath);
            // The file leaves the folder non-empty, so disposal has to remove its contents too.
            File.WriteAllText(Path.Combine(path, "note.txt"), "x");
        }

        Assert.False(Directory.Exists(path));
    }
}
