using Engine;

namespace App.Tests.Data;

/// <summary>
/// Games side by side in one process, each on a thread of its own with its own headless runtime and save folder,
/// saving at the same moments: every game's folder ends holding that game's files and nothing of another's.
/// </summary>
public sealed class SideBySideSaveTests
{
    private const int Games = 4;
    private const int Rounds = 40;

    // What one game left in its folder, read after every game had finished saving and before any let go of its folder.
    private sealed record Outcome(string SaveDir, string[] Files, string? UserName, int? Clear, int[]? Slots, string UserText, string? CannotSave, string[] Problems);

    // A name no other game writes, of a length that changes each round so a file mixed from two writes would show.
    private static string NameOf(int game, int round) => "game" + game + "-" + new string((char)('a' + (round % 26)), 1 + (round * 7 % 60));

    [Fact]
    public void Games_saving_at_once_each_into_its_own_folder_never_touch_each_others_files()
    {
        using var start = new Barrier(Games);
        using var done = new Barrier(Games);
        var outcomes = new Outcome?[Games];
        var failures = new Exception?[Games];
        var threads = Enumerable.Range(0, Games).Select(g => new Thread(() =>
        {
            try
            {
                outcomes[g] = Play(g, start, done);
            }
            catch (Exception ex)
            {
                failures[g] = ex;
                start.RemoveParticipant();
                done.RemoveParticipant();
            }
        })).ToArray();

        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(failures, f => Assert.True(f is null, f?.ToString()));
        Assert.Equal(Games, outcomes.Select(o => o!.SaveDir).Distinct(StringComparer.Ordinal).Count());
        for (var g = 0; g < Games; g++)
        {
            var outcome = outcomes[g]!;
            Assert.Null(outcome.CannotSave);
            Assert.Empty(outcome.Problems);
            // The two files and the lock: no temporary file left, no backup of a file another game damaged.
            Assert.Equal([".lock", UserFileName, EditFileName], outcome.Files);
            Assert.Equal(NameOf(g, Rounds - 1), outcome.UserName);
            Assert.Equal(Rounds, outcome.Clear);
            // Only this game's slot: another game's saves landing here would have brought its own.
            Assert.NotNull(outcome.Slots);
            Assert.Equal([1, 2, 3 + g], outcome.Slots);
            for (var other = 0; other < Games; other++)
            {
                if (other != g)
                {
                    Assert.DoesNotContain("game" + other + "-", outcome.UserText, StringComparison.Ordinal);
                }
            }
        }
    }

    private const string UserFileName = "5AF4210AFFFEF8BE003D4A3DD7D7DB2F8E92B314.json";
    private const string EditFileName = "B95473268389C971EA45C8360EF8769221135A17.json";

    // One game on the calling thread: boots its data, waits for the others, saves round after round, waits for
    // the others to finish and reads back what its folder holds.
    private static Outcome Play(int game, Barrier start, Barrier done)
    {
        using var env = new DataTestEnvironment();
        env.Boot();
        var user = env.User;
        start.SignalAndWait();
        env.Edit.ExpandEditStage(3 + game);
        for (var round = 0; round < Rounds; round++)
        {
            user.SaveUserName(NameOf(game, round));
            user.SaveClearStage(round + 1);
            env.Host.Step();
        }

        done.SignalAndWait();
        var saveDir = env.Saves.BaseDir!;
        using var reader = new SaveData(saveDir, exclusive: false);
        var stored = reader.Load<UserData>(UserDataStore.UserDataKey);
        var slots = reader.Load<EditStageData>(UserDataStore.EditStageDataKey);
        return new Outcome(
            saveDir,
            [.. Directory.GetFiles(saveDir).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal)],
            stored?.UserName,
            stored?.ClearStageIndex,
            slots is null ? null : [.. slots.ReleasedStageDataIndexList],
            File.ReadAllText(Path.Combine(saveDir, UserFileName)),
            env.Saves.CannotSaveReason,
            [.. env.Log.Lines.Where(l => l.Severity >= LogSeverity.Warning).Select(l => l.Message)]);
    }
}
