using System.Numerics;
using Engine;
using Engine.Headless;
using Tessel.Audio;
using Tessel.Caller;
using Tessel.ServInject;

namespace App.Tests.Play.Screens;

/// <summary>
/// The in-game screens as the scene opens them: the flow world's test boards (two planks to place, hints at
/// (-1, 1) and (1, 0), a fixed plank at (0, -2)) or the shipped stages, the system UI, a recording sound manager,
/// the running play with its interface, and the main screen pushed before the stage starts. Fingers are moved in
/// screen pixels.
/// </summary>
internal sealed class ScreensWorld : IDisposable
{
    private readonly DataTestEnvironment m_Data = new();
    private FakeAd? m_Ad;

    public ScreensWorld(int rows = 3)
        : this(shipped: false, rows)
    {
    }

    private ScreensWorld(bool shipped, int rows)
    {
        m_Data.Host.EnterMainThread();
        if (!shipped)
        {
            FlowWorld.UseTestStages(m_Data, rows);
        }

        m_Data.Boot();
        m_Data.User.SaveLanguage(LanguageType.English);
        InGameTemplates.Register();
        PlayerScreensTemplates.Register();

        Host.EnterMainThread();
        SoundFakes.Install(gameEffects: Sounds);
        System = SystemUI.Create();
        Host.Step();
    }

    /// <summary>The shipped tables, boards and object kinds.</summary>
    public static ScreensWorld Shipped() => new(shipped: true, 0);

    public HeadlessHost Host => m_Data.Host;

    public DataTestEnvironment Data => m_Data;

    public EventCall Channel { get; } = new();

    public SystemUI System { get; }

    public App.Play.Flow.InGame? Play { get; private set; }

    public Stage Board => Play?.StageController?.Current ?? throw new InvalidOperationException("no board");

    public InGameUI Interface => (InGameUI)Play!.UI!;

    public UIInGame Main => Interface.Stack.GetActive<UIInGame>().Single();

    public UIInventory Strip => Main.Inventory!;

    public UISelectedStageObject Ring => Interface.StageObjectControler.UISelectedStageObject!;

    public Camera Camera => Play!.Camera!.Camera;

    /// <summary>Game effects asked for, by resource name.</summary>
    public List<string> Sounds { get; } = [];

    /// <summary>The play's own keys heard on the channel since the stage started, by name.</summary>
    public List<string> Heard { get; } = [];

    public MemoryLogSink Log => m_Data.Log;

    /// <summary>Binds an advert service that answers every rewarded video at once, as earned or not.</summary>
    public FakeAd UseAd(bool earns = true)
    {
        m_Ad = new FakeAd { Earns = earns };
        ServInjector.Bind<IAd>(m_Ad);
        return m_Ad;
    }

    /// <summary>Starts a stage as the in-game scene does: play and interface, character, main screen, then the stage.</summary>
    public App.Play.Flow.InGame Start(App.Play.Flow.InGame.StageType type = App.Play.Flow.InGame.StageType.StagSelect, int row = 1, bool needSkip = false)
    {
        foreach (var key in Enum.GetValues<App.Play.Flow.InGame.Event>())
        {
            var k = key;
            Channel.Subscribe(k, () => Heard.Add(k.ToString()));
        }

        Play = App.Play.Flow.InGame.Create();
        Play.Initialize(Channel, type);
        InGameTemplates.CreatePlayer(Play.Transform);
        Host.Await(((Tessel.UI.StackEntry)Play.UI!.Stack.Push(UIInGame.AssetPath, new UIInGame.Param(needSkip))).Task);
        Play.OnStart(DataAccess.Master!.Find<StageListMasterData>(row)!);
        Assert.True(Host.RunUntil(() => Play.CurrentState is InGameStateStage, 30), "the stage never started");
        Settle();
        Heard.Clear();
        return Play;
    }

    /// <summary>Steps until no stack is opening or closing a panel.</summary>
    public void Settle() => Host.RunUntil(() => !System.Stack.HasProcess && (Play is null || !Interface.Stack.HasProcess), 240);

    public Vector2 ScreenOf(Vector2 world) => Hand.ScreenOf(Camera, world);

    /// <inheritdoc cref="Hand.FingerFor"/>
    public Vector2 FingerFor(Vector2 world) => Hand.FingerFor(Camera, world);

    public void Press(Component c) => Host.Tap(Hand.Centre(c));

    /// <summary>Drags an item out of the strip and drops it so that its object lands at the board point.</summary>
    public StageObject Place(int item, Vector2 world)
    {
        var i = Strip.Items[item];
        var o = i.StageObject!;
        Host.Drag(Hand.Centre(i), FingerFor(world));
        Host.Step();
        return o;
    }

    public void Dispose()
    {
        if (m_Ad is not null)
        {
            ServInjector.Unbind<IAd>(m_Ad);
        }

        if (Play)
        {
            EngineObject.DestroyImmediate(Play!.GameObject);
        }

        SoundManager.Release();
        Channel.Dispose();
        m_Data.Dispose();
    }
}
