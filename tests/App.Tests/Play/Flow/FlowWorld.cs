using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Caller;
using Path = System.IO.Path;

namespace App.Tests.Play.Flow;

/// <summary>
/// A headless game with the shipped data, the system UI, and test boards 901 to 903 listed as official stage rows 1
/// to 3 (one group), built from a plain test kind so the flow can be followed without the real object kinds.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    /// <summary>A test kind: a kinematic plank that can be turned.</summary>
    public const int PlankId = 9001;

    private static readonly object s_Gate = new();
    private static bool s_Registered;

    public FlowWorld(int rows = 3)
    {
        Data.Host.EnterMainThread();
        UseTestStages(Data, rows);
        Data.Boot();
        Data.User.SaveLanguage(LanguageType.English);
        InGameTemplates.Register();
    }

    public DataTestEnvironment Data { get; } = new();

    public EventCall Channel { get; } = new();

    public App.Play.Flow.InGame? Play { get; private set; }

    public Stage? Board => Play?.StageController?.Current;

    /// <summary>Keys broadcast on the channel, in order, by their enum value's name.</summary>
    public List<string> Heard { get; } = [];

    /// <summary>A board with one fixed plank and two planks to place, each with its hint.</summary>
    public static StageBoardData TestBoard(string path) => new(
        path,
        1,
        new Vector2(-2f, 4f),
        [new StageBoardData.Piece(PlankId, new Vector2(0f, -2f), 0)],
        [new StageBoardData.Piece(PlankId, new Vector2(-1f, 1f), 30), new StageBoardData.Piece(PlankId, new Vector2(1f, 0f), 330)]);

    public App.Play.Flow.InGame Start(App.Play.Flow.InGame.StageType type, int row = 1)
    {
        foreach (var key in Enum.GetValues<App.Play.Flow.InGame.Event>())
        {
            var k = key;
            Channel.Subscribe(k, () => Heard.Add(k.ToString()));
        }

        Channel.Subscribe<int>(InGameStateInit.Event.ChangeStage, id => Heard.Add("ChangeStage " + id));
        Play = App.Play.Flow.InGame.Create();
        Play.Initialize(Channel, type);
        Play.OnStart(DataAccess.Master!.Find<StageListMasterData>(row)!);
        return Play;
    }

    public void StepUntilState<T>(int frames = 30) => Assert.True(Data.Host.RunUntil(() => Play!.CurrentState is T, frames), "never reached " + typeof(T).Name);

    public void Dispose()
    {
        if (Play)
        {
            EngineObject.DestroyImmediate(Play!.GameObject);
        }

        Channel.Dispose();
        Data.Dispose();
    }

    /// <summary>
    /// Serves test boards 901 onwards as official stage rows 1 to <paramref name="rows"/> (one group), with the
    /// shipped kinds, boards and portraits beside the test tables.
    /// </summary>
    internal static void UseTestStages(DataTestEnvironment data, int rows)
    {
        RegisterTestKinds();
        var list = new object[rows];
        var stages = new object[rows];
        for (var n = 0; n < rows; n++)
        {
            list[n] = new { m_Id = n + 1, m_GroupId = 1, m_StageId = 901 + n };
            stages[n] = new { m_Id = 901 + n, m_BgId = 1 };
        }

        data.UseTables(new Dictionary<string, string?>
        {
            ["StageListMaster"] = DataTestEnvironment.Table(list),
            ["StageMaster"] = DataTestEnvironment.Table(stages),
        });
        CopyContent("InGame");

        // The start's icon is the character's portrait; without the portraits it would be painted (and kept) empty.
        CopyContent("Character");
    }

    // The test tables live in a folder of their own; the boards and other content come along from the shipped one.
    private static void CopyContent(string folder)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Resources", folder);
        var to = Path.Combine(Resources.ContentRoot, folder);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The plank kind and the plank boards 901 to 920, registered once per process.</summary>
    internal static void RegisterTestKinds()
    {
        lock (s_Gate)
        {
            if (s_Registered)
            {
                return;
            }

            Resources.RegisterTemplate(StageObjectMasterData.GetResourcePath(PlankId), static () =>
            {
                var go = new GameObject("TestPlank");
                var rb = go.AddComponent<Rigidbody2D>(r => r.BodyType = RigidbodyType2D.Kinematic);
                var box = go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(1.6f, 0.2f));
                go.AddComponent<StageObject>(o =>
                {
                    o.Id = PlankId;
                    o.Rigidbody = rb;
                    o.Colliders = [box];
                    o.IsKinematic = true;
                });
                return go;
            });
            Resources.RegisterTemplate(StageObjectMasterData.GetHintResourcePath(PlankId), static () => new GameObject("TestPlankHint"));
            for (var id = 901; id <= 920; id++)
            {
                var path = Stage.GetAssetPath(id);
                Resources.RegisterAsset(path, TestBoard(path));
            }

            s_Registered = true;
        }
    }
}
