using System.Diagnostics;
using Plinkora.Tools.StageDoctor;

namespace App.Tests.Stages;

/// <summary>
/// Every official and published stage is a puzzle worth solving: no proper subset of its pieces clears (the stage
/// doctor's seeded random and player-like search), its hint solution survives nudging (80 %, or 50 % when its idea
/// line states precision) and sits in the middle of its bands, and no other board is the same puzzle.
/// </summary>
/// <remarks>
/// Every run holds every official and published board (<see cref="Reached"/>) to the bar, so a change that breaks one
/// of them fails. A designer at work on a few boards checks just those by naming them in <see cref="Variable"/>: "all", "official", "published", or a comma-separated list of
/// stage-list rows and published ids (<c>PLINKORA_STAGE_QUALITY=43,50,p7 dotnet test --filter Category=StageQuality</c>).
/// <see cref="TrialsVariable"/> lowers the shortcut trials (1000 per subset and mode). The boards are examined once,
/// side by side in worker processes, before the first case is judged.
/// </remarks>
[Trait("Category", "StageQuality")]
public sealed class StageQualityTests(StageQualityTests.Examination examination) : IClassFixture<StageQualityTests.Examination>
{
    public const string Variable = "PLINKORA_STAGE_QUALITY";

    /// <summary>Shortcut trials per subset and mode, when CI needs fewer than the doctor's default.</summary>
    public const string TrialsVariable = "PLINKORA_STAGE_QUALITY_TRIALS";

    /// <summary>The boards checked on every run unless <see cref="Variable"/> names others: all of them.</summary>
    public const string Reached = "all";

    public static TheoryData<string> Stages()
    {
        var data = new TheoryData<string>();
        foreach (var key in Selected())
        {
            data.Add(key);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_piece_is_needed_the_hint_forgives_and_no_other_board_is_alike(string stage)
    {
        var checkup = examination.Of(stage);
        var problems = Quality.Problems(checkup, examination.Signatures);

        Assert.True(problems.Count == 0, checkup.Board.Name + ": " + string.Join("; ", problems));
    }

    /// <summary>The keys of the boards the variable names, or of those that have reached the bar when it names none.</summary>
    internal static IReadOnlyList<string> Selected()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        var names = (string.IsNullOrWhiteSpace(value) ? Reached : value).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return [.. Boards.Select(names).Select(b => b.Key).Distinct()];
    }

    /// <summary>The doctor's examination of the selected boards, made on first use and shared by every case.</summary>
    public sealed class Examination
    {
        private readonly Lazy<(Dictionary<string, Checkup> Checkups, IReadOnlyList<Signature> Signatures)> m_Result = new(Run);

        public IReadOnlyList<Signature> Signatures => m_Result.Value.Signatures;

        public Checkup Of(string key) => m_Result.Value.Checkups[key];

        private static (Dictionary<string, Checkup>, IReadOnlyList<Signature>) Run()
        {
            var clock = Stopwatch.StartNew();
            using var pool = new WorkerPool(Environment.ProcessorCount);
            var options = new DoctorOptions { Difficulty = false };
            if (int.TryParse(Environment.GetEnvironmentVariable(TrialsVariable), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var trials) && trials > 0)
            {
                options = options with { ShortcutTrials = trials };
            }

            var doctor = new Plinkora.Tools.StageDoctor.Doctor(pool, options);
            var selected = Selected().Select(Boards.Find).ToList();
            var signatures = doctor.Signatures(Boards.All()).GetAwaiter().GetResult();
            var checkups = doctor.Examine(selected).GetAwaiter().GetResult();
            Console.WriteLine(FormattableString.Invariant($"stage quality: {selected.Count} boards in {clock.Elapsed.TotalSeconds:0.0} s on {pool.Width} workers"));
            return (checkups.ToDictionary(c => c.Board.Key), signatures);
        }
    }
}
