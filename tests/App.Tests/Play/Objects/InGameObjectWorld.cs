using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Tessel.Audio;
using Tessel.Caller;
using Tessel.ServInject;

namespace App.Tests.Play.Objects;

/// <summary>
/// One test's board world: the data environment's headless host with the shipped tables, the board templates, and a
/// stand-in running play whose channel the test broadcasts on. Game effects are recorded by name.
/// </summary>
internal sealed class InGameObjectWorld : IDisposable
{
    private readonly DataTestEnvironment m_Data = new();
    private readonly FakeInGame m_InGame;

    public InGameObjectWorld(float frameDelta = 1f / 60f, bool bootData = false)
    {
        Host.EnterMainThread();
        Host.Delta = frameDelta;
        Engine.Random.InitState(7);
        if (bootData)
        {
            m_Data.Boot();
        }

        SoundFakes.Install(gameEffects: Sounds);
        StageObjectTemplates.Register();

        var board = new GameObject("Stage");
        Stage = board.AddComponent<Stage>();
        var start = new GameObject("StartPoint", board.Transform);
        start.Transform.Position = new Vector3(-1f, 4f, 0f);
        Stage.StartPoint = start.Transform;
        Root = new GameObject("Objects").Transform;
        m_InGame = new FakeInGame(new FakeStageController(Stage));
        ServInjector.Bind<IInGame>(m_InGame);
        Host.Step();
    }

    public HeadlessHost Host => m_Data.Host;

    public EventCall EventCall => m_InGame.EventCall;

    public Stage Stage { get; }

    public Transform Root { get; }

    /// <summary>The game effects asked for, by resource name ("se_0023"), in order.</summary>
    public List<string> Sounds { get; } = [];

    public MemoryLogSink Log => m_Data.Log;

    /// <summary>Creates a kind as a board does: loaded, placed, given its pose and initialised; it joins the channel on the next frame.</summary>
    public StageObject Create(int id, float x, float y, float angle = 0f)
    {
        var template = Resources.LoadRequired<Template>(StageObjectMasterData.GetResourcePath(id));
        var go = template.Instantiate(Root, false);
        go.Transform.SetPositionAndRotation(new Vector3(x, y, 0f), Mathf.RotationZ(angle));
        var obj = go.GetComponent<StageObject>()!;
        obj.Initialize();
        return obj;
    }

    /// <summary>A plain dynamic ball that is not the character.</summary>
    public Rigidbody2D Ball(float x, float y, float radius = 0.2f, float bounce = 0f)
    {
        var go = new GameObject("Ball", Root);
        go.Transform.Position = new Vector3(x, y, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = radius;
            c.Bounciness = bounce;
        });
        return rb;
    }

    /// <summary>A fixed floor whose top is at <paramref name="top"/>.</summary>
    public void Floor(float top)
    {
        var go = new GameObject("Floor", Root);
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(20f, 1f));
    }

    public void Broadcast(global::App.Play.Flow.InGame.Event e) => EventCall.Broadcast(e);

    /// <summary>Steps until the given number of physics steps has run.</summary>
    public void StepPhysics(int steps)
    {
        var target = Time.FixedTime + (steps * Time.FixedDeltaTime) - (Time.FixedDeltaTime * 0.5f);
        Host.RunUntil(() => Time.FixedTime >= target, (steps * 3) + 10);
    }

    public void Dispose()
    {
        ServInjector.Unbind<IInGame>(m_InGame);
        m_InGame.EventCall.Dispose();
        SoundManager.Release();
        m_Data.Dispose();
    }

    private sealed class FakeInGame(IStageController controller) : IInGame
    {
        public EventCall EventCall { get; } = new();

        public IInGameCamera? Camera => null;

        public IInGameUI? UI => null;

        public IStageController? StageController => controller;

        public global::App.Play.Flow.InGame.StageType Type => global::App.Play.Flow.InGame.StageType.Play;

        public StageListMasterData? CurrentStageMaster => null;

        public StageData? CurrentStageData => null;

        public EveryoneStageMasterData? CurrentEveryoneStageData => null;

        public void SetNextStageMaster(StageListMasterData master)
        {
        }
    }

    private sealed class FakeStageController(Stage stage) : IStageController
    {
        public Stage? Current => stage;

        public Task Change(int stageId) => Task.CompletedTask;

        public Task Create(StageData stageData) => Task.CompletedTask;

        public void Clear()
        {
        }
    }
}
