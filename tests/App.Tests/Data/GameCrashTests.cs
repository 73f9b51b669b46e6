using Plinkora.Tools.CrashProbe;

namespace App.Tests.Data;

/// <summary>
/// The real game executable, started headless on a data folder as a player's copy starts and played through its
/// screens by its save drill (clears, edit slots, volumes, language), is killed at random moments while it saves.
/// After every kill both files read back whole with the game's reader and hold what the game had reported saved,
/// and the next start reads exactly that; <c>tools/CrashProbe</c> runs the same a thousand times.
/// </summary>
// Slow: it starts and kills the game some thirty times.
[Trait("Category", "Slow")]
public sealed class GameCrashTests : IDisposable
{
    private const int Kills = 30;

    private readonly TempDataFolder m_Root = new("crash-probe");

    public void Dispose() => m_Root.Dispose();

    [Fact]
    public void The_game_killed_while_it_saves_always_leaves_both_files_whole_and_starts_on_what_it_had_saved()
    {
        var report = Probe.Run(new ProbeOptions
        {
            Kills = Kills,
            Seed = 20261225,
            KillsPerFolder = 15,
            Jobs = 2,
            MaxSavesBeforeKill = 5,
            Root = m_Root.Path,
            Game = Path.Combine(AppContext.BaseDirectory, "Plinkora.dll"),
        });

        var figures = report.Kills + " kills, " + report.KillsSentInsideSave + " sent inside a save, " + report.KillsInsideSave + " landed inside one, " + report.KillsInsideWrite +
            " inside a write, " + report.KillsDuringBoot + " during the boot, " + report.Boots + " starts; saves: " +
            string.Join(", ", report.Announced.Select(p => p.Key + " " + p.Value));
        Assert.True(report.Failures.Count == 0, figures + "\n" + string.Join("\n", report.Failures));
        Assert.Equal(Kills, report.Kills);
        // Not a run of kills between saves: a third of the kills at least were sent while a save the game had
        // announced was not yet done, every kind of save was made, and every folder ended with a start that reached
        // the main screen. How many of those kills still found the game inside its save is the machine's scheduling
        // (a fast disk finishes first), so it is reported, not required.
        Assert.True(report.KillsSentInsideSave >= Kills / 3, figures);
        Assert.All(new[] { "clear", "slot", "option" }, kind => Assert.True(report.Announced.GetValueOrDefault(kind) > 0, figures));
        Assert.Equal(2, report.Folders);
        Assert.Equal(report.Kills - report.KillsDuringBoot + report.Folders, report.Boots);
    }
}
