/*
 * Builds boards from generated stage records and compares each object with the numbers in its
 * record. One test calls Stage.Create directly, the others start the in-game flow through Play and
 * run the host until it plays or, for generated records, goes back. AssertWhole then checks
 * counts, order and poses, and AssertAt holds the tolerances. The tests use the log and channel of
 * one world per instance, so each generated input notes the log length first and destroys what it
 * built before the next.
 */
using System.Numerics;
using CsCheck;
using Engine;

namespace App.Tests.Fuzz;

/// <summary>
/// Boards built from generated stage records, sensible and not: unknown kinds, places far off the board, angles off
/// the 5-degree grid, empty lists, hundreds of objects. A board is built whole or refused whole.
/// </summary>
public sealed class StageBoardFuzzTests : IDisposable
{
    private const ulong Seed = 6301;

    private static readonly int[] s_OddIds = [0, -1, 4242, 9999, int.MaxValue, int.MinValue];

    private readonly FlowWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static Gen<int> Id { get; } = Gen.Frequency(
        (8, Gen.OneOf(StageTexts.Kinds)),
        (1, Gen.OneOf(StageObjectMasterData.StartId, StageObjectMasterData.GoalId)),
        (1, Gen.OneOf(s_OddIds)));

    /// <summary>
    /// Coordinates are hundredths of a unit, as AssertAt divides by 100: 320 stands at 3.2. One
    /// value in eight lies at or near the limits of int, where arithmetic on whole numbers could
    /// overflow.
    /// </summary>
    private static Gen<int> Place(int min, int max) => Gen.Frequency(
        (6, Gen.Int[min, max]),
        (1, Gen.Int[-100_000, 100_000]),
        (1, Gen.OneOf(int.MinValue, int.MaxValue, -2_000_000_000, 2_000_000_000)));

    /// <summary>
    /// Six angles in ten are multiples of 5 from 0 to 360, three are whole degrees within two turns
    /// either way, and one is any int.
    /// </summary>
    private static Gen<ObjectRecord> Entry { get; } = Gen.Select(
        Id,
        Gen.Frequency((9, Gen.Int[0, 1]), (1, Gen.Int)),
        Place(-320, 320),
        Place(-500, 550),
        Gen.Frequency((6, Gen.Int[0, 72].Select(a => a * 5)), (3, Gen.Int[-720, 720]), (1, Gen.Int)),
        (i, t, x, y, a) => new ObjectRecord(i, t, x, y, a));

    private static Gen<ObjectRecord[]> Entries { get; } = Gen.Frequency(
        (6, Entry.Array[0, 6]),
        (1, Entry.Array[0, 0]),
        (1, Entry.Array[100, 300]));

    /// <summary>
    /// Six times in seven the required list is one start and one goal, made by overwriting only the
    /// ids of two random entries. Otherwise it holds up to four arbitrary entries, so start or goal
    /// may be missing or repeated.
    /// </summary>
    private static Gen<StageRecord> Records { get; } = Gen.Select(
        Gen.Frequency((9, Gen.Int[1, 10]), (1, Gen.Int)),
        Gen.Frequency((6, Gen.Select(Entry, Entry, (s, g) => new[] { s with { I = StageObjectMasterData.StartId }, g with { I = StageObjectMasterData.GoalId } })), (1, Entry.Array[0, 4])),
        Entries,
        Entries,
        (i, ro, lo, io) => new StageRecord(i, ro, lo, io));

    [Fact]
    [Trait("Category", "Slow")]
    public void A_record_builds_a_whole_board_with_every_object_at_its_recorded_pose_or_is_refused_leaving_nothing()
    {
        FuzzRun.Check(Records, 2_000, Seed, record =>
        {
            // This throw lies outside the inner try, so a record that does not read fails the test
            // instead of passing as a refusal of the same exception type.
            var data = StageData.FromJson(record.Text) ?? throw new InvalidOperationException("the generator wrote a text that does not read");
            var parent = new GameObject("Parent").Transform;
            var lines = m_World.Data.Log.Lines.Count;
            try
            {
                Stage stage;
                // Only the creation is guarded, and just three exception types count as a refusal;
                // any other fails the input.
                try
                {
                    stage = Stage.Create(parent, data);
                }
                catch (Exception ex) when (ex is ResourceException or InvalidOperationException or InvalidDataException)
                {
                    // Refused, which the in-game flow answers by going back: nothing of the board may be left.
                    Assert.Equal(0, parent.ChildCount);
                    return;
                }

                AssertWhole(stage, record);
                // The log is shared by all inputs, so lines from earlier ones are skipped. Refused
                // records have returned by now, and what they logged is not judged.
                Assert.DoesNotContain(m_World.Data.Log.Lines.Skip(lines), l => l.Severity is LogSeverity.Exception or LogSeverity.Error);
            }
            finally
            {
                // Runs after a refusal too, so boards do not pile up over 2,000 inputs.
                EngineObject.DestroyImmediate(parent.GameObject);
            }
        }, r => r.Text);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_record_played_through_the_in_game_flow_reaches_play_or_goes_back_without_an_exception()
    {
        var wentBack = 0;
        // Subscribed once for the whole run, so the count keeps growing; an input went back if it
        // exceeds the value noted at its start.
        m_World.Channel.Subscribe(App.Play.Flow.InGame.Event.GoToOutGame, () => wentBack++);
        // Input n draws from seed + n. The offset keeps this run's seeds, from 1,006,301, apart
        // from the other test's 6,301 to 8,300.
        FuzzRun.Check(Records, 150, Seed + 1_000_000, record =>
        {
            var before = wentBack;
            var lines = m_World.Data.Log.Lines.Count;
            var play = Play(StageData.FromJson(record.Text)!);
            try
            {
                Assert.True(m_World.Data.Host.RunUntil(() => play.CurrentState is InGameStateStage || wentBack > before, 30), "the flow neither played nor went back");
                Assert.DoesNotContain(m_World.Data.Log.Lines.Skip(lines), l => l.Severity == LogSeverity.Exception);
                if (wentBack > before)
                {
                    // Passes both when there is no controller and when the controller holds no
                    // stage.
                    Assert.Null(play.StageController?.Current);
                }
                else
                {
                    AssertWhole(play.StageController!.Current!, record);
                }
            }
            finally
            {
                EngineObject.DestroyImmediate(play.GameObject);
            }
        }, r => r.Text);
    }

    [Theory]
    [InlineData("lo", 3, 150, -200, 45)]
    [InlineData("ro", StageObjectMasterData.GoalId, 180, -390, 0)]
    public void A_fixed_object_of_a_played_record_stays_at_its_recorded_pose_when_play_begins(string list, int id, int x, int y, int angle)
    {
        var entry = new ObjectRecord(id, 0, x, y, angle).Text;
        // Only the list under test gets an entry and the others stay empty, so the object is child
        // 0 of its root.
        var text = "{\"i\":1,\"ro\":[" + (list == "ro" ? entry : string.Empty) + "],\"lo\":[" + (list == "lo" ? entry : string.Empty) + "],\"io\":[]}";
        var play = Play(StageData.FromJson(text)!);

        Assert.True(m_World.Data.Host.RunUntil(() => play.CurrentState is InGameStateStage, 30));

        var stage = play.StageController!.Current!;
        var obj = (list == "ro" ? stage.RequiredObjectsRoot : stage.LayoutObjectsRoot).GetChild(0);
        Assert.True(Vector3.Distance(new Vector3(x / 100f, y / 100f, 0f), obj.Position) < 1e-4f, "stands at " + obj.Position);
        Assert.Equal(angle, obj.EulerZ, 2);
    }

    private App.Play.Flow.InGame Play(StageData data)
    {
        var play = App.Play.Flow.InGame.Create();
        play.Initialize(m_World.Channel, App.Play.Flow.InGame.StageType.Edit);
        play.OnStart(data);
        return play;
    }

    private static bool IsKind(int id) => EditStageData.GetObjectMasterData(id) is not null;

    private static void AssertWhole(Stage stage, StageRecord record)
    {
        // The start entry is not expected as a child: a list of start, goal, goal must give two
        // children. Entries of unknown kind are expected to be dropped, and filtering keeps the
        // order, so entry n of each filtered list matches child n.
        var goals = record.Ro.Where(o => o.I == StageObjectMasterData.GoalId).ToArray();
        var fixedParts = record.Lo.Where(o => IsKind(o.I)).ToArray();
        var toPlace = record.Io.Where(o => IsKind(o.I)).ToArray();

        Assert.Equal(goals.Length, stage.RequiredObjectsRoot.ChildCount);
        Assert.Equal(fixedParts.Length, stage.LayoutObjectsRoot.ChildCount);
        Assert.Equal(toPlace.Length, stage.InventoryObjectsRoot.ChildCount);
        Assert.Equal(toPlace.Length, stage.InventoryObjects.Count);
        Assert.Equal(toPlace.Length, stage.HintObjects.Count);
        // With several starts the last one counts. Without any, LastOrDefault gives a zeroed
        // record, which the match on StartId tells apart. The recorded angle is replaced by 0, as
        // the start point is expected unturned.
        if (record.Ro.LastOrDefault(o => o.I == StageObjectMasterData.StartId) is { I: StageObjectMasterData.StartId } start)
        {
            AssertAt(start with { A = 0 }, stage.StartPoint);
        }

        // The play's reset puts each object back at its initial pose, which must be the recorded one.
        for (var n = 0; n < goals.Length; n++)
        {
            AssertAtAfterReset(goals[n], stage.RequiredObjectsRoot.GetChild(n));
        }

        for (var n = 0; n < fixedParts.Length; n++)
        {
            AssertAtAfterReset(fixedParts[n], stage.LayoutObjectsRoot.GetChild(n));
        }

        for (var n = 0; n < toPlace.Length; n++)
        {
            // Ids are read from the inventory objects but poses from the hint objects, which stand
            // where the record places each piece.
            Assert.Equal(toPlace[n].I, stage.InventoryObjects[n].Id);
            AssertAt(toPlace[n], stage.HintObjects[n].Transform);
        }
    }

    private static void AssertAtAfterReset(ObjectRecord o, Transform t)
    {
        // Checked before the reset as well, so a wrong pose from building is not hidden by the
        // reset correcting it.
        AssertAt(o, t);
        t.GameObject.GetComponent<StageObject>()?.OnReset();
        AssertAt(o, t);
    }

    private static void AssertAt(ObjectRecord o, Transform t)
    {
        var expected = new Vector2(o.X / 100f, o.Y / 100f);
        var p = t.Position;
        // The tolerance grows with distance because floats get coarser: 0.0001 near the origin,
        // but 0.1 for an object 1,000 units away.
        var tolerance = 1e-4f * MathF.Max(1f, expected.Length());
        Assert.True(Vector2.Distance(expected, new Vector2(p.X, p.Y)) <= tolerance, "object " + o.I + " stands at " + p + ", not " + expected);
        var turn = Quaternion.Dot(Mathf.RotationZ(o.A), t.Rotation);
        // A quaternion and its negative are the same turn, so the sign is dropped: 360 degrees
        // against 0 gives a dot of -1 and passes. The limit of 0.9999 lets through a difference of
        // about 1.6 degrees.
        Assert.True(MathF.Abs(turn) > 0.9999f, "object " + o.I + " is turned by " + t.EulerZ + ", not " + o.A);
    }
}
