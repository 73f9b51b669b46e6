using Engine.Tasks;
using Tessel.Caller;
using Tessel.Contents;

namespace App.Shell;

/// <summary>
/// The scene content of everything outside stage play: it opens the main screen (and, on the way back from a
/// stage, the list the player came from) and turns the screens' start requests into switches to the in-game scene.
/// </summary>
public sealed class OutGameScene : Content<OutGameScene.Parameter>
{
    // Each game hears its own main screen: a process-wide list would let one game's start reach another's
    // listeners and keep every game that ever listened alive.
    private static readonly Engine.RuntimeLocal<ReadyListeners> s_Ready = new(static () => new ReadyListeners());

    private EventCall? m_EventCall;
    private OutGame? m_OutGame;
    private bool m_Leaving;
    private Task m_FadeIn = Task.CompletedTask;

    /// <summary>Which list to reopen above the main screen.</summary>
    public enum TransitionEvent
    {
        None = 0,
        OpenStageSelectUI = 1,
        OpenStageEditUI = 2,
        OpenEveryoneStageUI = 3,
    }

    /// <summary>The screen path opened above the main screen for a transition; null for none.</summary>
    public static string? ScreenPath(TransitionEvent transition) => transition switch
    {
        TransitionEvent.OpenStageSelectUI => UIStageSelect.AssetPath,
        TransitionEvent.OpenStageEditUI => OutGameScreens.StageEditSelectPath,
        TransitionEvent.OpenEveryoneStageUI => UIEveryoneStageSelect.AssetPath,
        _ => null,
    };

    protected override async Task OnBoot()
    {
        if (Tessel.Audio.SoundManager.Bgm is not null)
        {
            BGM.Change(BGM.ID.OutGame, 2.0f, false);
        }

        m_EventCall = new EventCall();
        m_EventCall.Bind(this);
        m_OutGame = OutGame.Create();
        m_OutGame.Initialize(m_EventCall);

        var stack = Game.OutGame?.UI?.Stack ?? throw new InvalidOperationException("the out-game scene has no UI stack");
        var main = await stack.Push(UIOutGame.AssetPath, new UIOutGame.Param());
        m_FadeIn = (main as Tessel.UI.StackEntry)?.Instance?.Control is UIOutGame screen ? screen.FadedIn : Task.CompletedTask;
        if (ScreenPath(Param?.TransitionEvent ?? TransitionEvent.None) is { } path)
        {
            await OutGameScreens.Open(stack, path);
        }
    }

    /// <summary>Raised each time the out-game scene runs with its screens open and taking input.</summary>
    public static event Action? MainScreenReady
    {
        add => s_Ready.Value.Handlers += value;
        remove => s_Ready.Value.Handlers -= value;
    }

    /// <summary>
    /// Raised after <see cref="MainScreenReady"/>, once the main screen, which takes input from the first frame of its
    /// fade-in, has finished fading in and is shown whole.
    /// </summary>
    public static event Action? MainScreenShown
    {
        add => s_Ready.Value.Shown += value;
        remove => s_Ready.Value.Shown -= value;
    }

    protected override Task OnRun()
    {
        Engine.Debug.Log("[OutGameScene] Main screen ready (frame " + Engine.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        var listeners = s_Ready.Value;
        listeners.Handlers?.Invoke();
        AnnounceShown(m_FadeIn, listeners).Forget("waiting for the main screen's fade-in");
        return base.OnRun();
    }

    private static async Task AnnounceShown(Task fadeIn, ReadyListeners listeners)
    {
        await fadeIn;
        listeners.Shown?.Invoke();
    }

    protected override async Task OnShutdown()
    {
        m_EventCall?.Dispose();
        m_EventCall = null;
        if (Game.OutGame?.UI?.Stack is { } stack)
        {
            await stack.Pop();
        }

        if (m_OutGame)
        {
            Engine.EngineObject.Destroy(m_OutGame!.GameObject);
        }

        m_OutGame = null;
    }

    [Handle(UIOutGame.Event.StartInGame)]
    public void OnStartNextStage()
    {
        var user = Game.Data?.Local?.Find<UserData>();
        if (user is null || Game.Data?.Master?.Find<StageListMasterData>(user.GetNextStageIndex()) is not { } stage)
        {
            Engine.Debug.LogError("[OutGameScene] No stage to start: the game data did not load.");
            return;
        }

        Start(new InGameScene.PreparedStageParam(stage, false));
    }

    [Handle(UIStageSelectItem.Event.StartInGame)]
    public void OnStartSelectedStage(StageListMasterData stageMaster) => Start(new InGameScene.PreparedStageParam(stageMaster, true));

    /// <summary>A published stage from the browser, or a one-off stage from a pasted code.</summary>
    [Handle(UIEveryoneStageSelectItem.Event.Play)]
    public void OnStartEveryoneStage(EveryoneStageMasterData stageMaster) => Start(new InGameScene.EveryoneStageParam(stageMaster));

    /// <summary>A saved edit slot played.</summary>
    [Handle(UIStageEditSelectItem.Event.Play)]
    public void OnEditStagePlay(int index)
    {
        var edit = Game.Data!.Local!.Find<EditStageData>()!;
        Start(new InGameScene.EditStageParam(edit.GetStageData(index)!));
    }

    /// <summary>The editor on an empty slot.</summary>
    [Handle(UIStageEditSelectItem.Event.EditNew)]
    public void OnEditNewStage(int index) => StartEditor(new StageEditScene.Parameter(StageEditScene.EditType.New, index));

    /// <summary>The editor on a slot's saved stage.</summary>
    [Handle(UIStageEditSelectItem.Event.Edit)]
    public void OnEditStage(int index) => StartEditor(new StageEditScene.Parameter(StageEditScene.EditType.Edit, index));

    private void StartEditor(StageEditScene.Parameter param)
    {
        if (m_Leaving)
        {
            return;
        }

        m_Leaving = true;
        StageObjectTemplates.Register();
        Switch(typeof(StageEditScene), param).Forget("switching to the stage editor");
    }

    // One start per visit: a second tap while the switch is under way must not start a second switch.
    private void Start(InGameScene.Parameter param)
    {
        if (m_Leaving)
        {
            return;
        }

        m_Leaving = true;

        // The object kinds (and their inventory icons) are read once, when the first stage is about to be built.
        StageObjectTemplates.Register();
        Switch(typeof(InGameScene), param).Forget("switching to the in-game scene");
    }

    /// <summary>How the out-game scene is entered: which list to reopen.</summary>
    public sealed class Parameter
    {
        public Parameter(TransitionEvent transitionEvent)
        {
            TransitionEvent = transitionEvent;
        }

        public TransitionEvent TransitionEvent { get; }
    }

    private sealed class ReadyListeners
    {
        public Action? Handlers { get; set; }

        public Action? Shown { get; set; }
    }
}
