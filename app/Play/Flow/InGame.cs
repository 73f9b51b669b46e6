using Engine;
using Tessel.Caller;
using Tessel.FSM;
using Tessel.ServInject;

namespace App.Play.Flow;

/// <summary>
/// The running play of stages: it owns the in-game channel every board object, controller and screen talks on,
/// creates the interface, camera and stage controller, and runs the Init, Stage and Result states. It also keeps
/// the number of hints paid for on the current board.
/// </summary>
public sealed partial class InGame : IInGame
{
    public const string AssetPath = "InGame/InGame";

    /// <summary>The template of the in-game interface root.</summary>
    public const string InGameUIPath = "UI/InGame/InGameUI";

    private EventCall? m_EventCall;
    private StateMachine? m_StateMachine;
    private StageType m_StageType;
    private StageListMasterData? m_CurrentStageMaster;
    private StageData? m_CurrentStageData;
    private EveryoneStageMasterData? m_EveryoneStageData;
    private int m_HintCount;
    private EventHandle? m_EventHandle;

    public EventCall EventCall => m_EventCall ?? throw new InvalidOperationException("InGame is not initialized");

    public IInGameCamera? Camera => ServInjector.Resolve<IInGameCamera>();

    public IInGameUI? UI => ServInjector.Resolve<IInGameUI>();

    public IStageController? StageController => ServInjector.Resolve<IStageController>();

    public StageType Type => m_StageType;

    public StageListMasterData? CurrentStageMaster => m_CurrentStageMaster;

    public StageData? CurrentStageData => m_CurrentStageData;

    public EveryoneStageMasterData? CurrentEveryoneStageData => m_EveryoneStageData;

    /// <summary>Hints paid for on the current board.</summary>
    public int HintCount => m_HintCount;

    private int m_Tries;

    /// <summary>The state now running, for the screens and tests that follow the flow.</summary>
    public State? CurrentState => m_StateMachine?.Current;

    internal static GameObject BuildLayout() => new GameObject("InGame").AddComponent<InGame>().GameObject;

    public static InGame Create(Transform? parent = null)
    {
        InGameTemplates.Register();
        return EngineObject.Instantiate<InGame>(Resources.LoadRequired<Template>(AssetPath), parent);
    }

    /// <summary>Joins the channel, then creates the interface, the camera and the stage controller, in that order.</summary>
    public void Initialize(EventCall eventCall, StageType type)
    {
        ArgumentNullException.ThrowIfNull(eventCall);
        m_EventCall = eventCall;
        m_EventHandle?.Dispose();
        m_EventHandle = eventCall.Bind(this);
        m_StageType = type;
        m_StateMachine = new StateMachine(this);
        if (Resources.Exists(InGameUIPath))
        {
            EngineObject.Instantiate(Resources.LoadRequired<Template>(InGameUIPath), Transform);
        }
        else
        {
            Debug.LogWarning("[InGame] No in-game interface at \"" + InGameUIPath + "\"; the board runs without screens.");
        }

        InGameCamera.Create(Transform);
        App.Play.Board.StageController.Create(Transform);
    }

    public void OnStart(StageListMasterData master)
    {
        m_CurrentStageMaster = master;
        OnStart();
    }

    public void OnStart(StageData stageData)
    {
        m_CurrentStageData = stageData;
        OnStart();
    }

    public void OnStart(EveryoneStageMasterData everyoneStageData)
    {
        m_EveryoneStageData = everyoneStageData;
        OnStart();
    }

    public void OnStart()
    {
        var machine = m_StateMachine ?? throw new InvalidOperationException("InGame is not initialized");
        var init = machine.AddState<InGameStateInit>();
        var stage = machine.AddState<InGameStateStage>();
        var result = machine.AddState<InGameStateResult>();
        machine.AddTransition((int)InGameStateId.Stage, init, stage);
        machine.AddTransition((int)InGameStateId.Init, stage, init);
        machine.AddTransition((int)InGameStateId.Result, stage, result);
        machine.AddTransition((int)InGameStateId.Init, result, init);
        machine.Init(init, new InGameStateInit.Parameter());
    }

    public void SetNextStageMaster(StageListMasterData master) => m_CurrentStageMaster = master;

    protected override void Awake() => ServInjector.Bind<IInGame>(this);

    protected override void Update() => m_StateMachine?.Update();

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
        ServInjector.Unbind<IInGame>(this);
    }

    /// <summary>How many times play was pressed on this board since it was laid out; the first try earns a star.</summary>
    public int Tries => m_Tries;

    [Handle(Event.Prepare)]
    public void OnPrepare()
    {
        m_HintCount = 0;
        m_Tries = 0;
        EventCall.Broadcast(Event.Hint, m_HintCount);
    }

    [Handle(Event.Play)]
    public void OnPlay() => m_Tries++;

    /// <summary>Hints hidden during play come back.</summary>
    [Handle(Event.Stop)]
    public void OnStop() => EventCall.Broadcast(Event.Hint, m_HintCount);

    [Handle(UIInGame.Event.Hint)]
    public void OnHint()
    {
        m_HintCount++;
        EventCall.Broadcast(Event.Hint, m_HintCount);
    }
}

/// <summary>The state machine's event ids, each named after the state it leads to.</summary>
public enum InGameStateId
{
    Init = 0,
    Stage = 1,
    Result = 2,
}
