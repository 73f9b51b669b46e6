using Engine;
using Tessel.Audio;
using Tessel.Caller;

namespace App.Editor;

/// <summary>
/// The stage editor: an empty board run by an <see cref="InGame"/> of stage type edit without its state machine or
/// a character, the editor screen with its strip of object kinds, and the layout switch. A clear offers to save the
/// board into the slot; saving or leaving goes back to the edit-stage list.
/// </summary>
public sealed partial class StageEditScene
{
    private EventCall? m_EventCall;
    private InGame? m_InGame;
    private UIStageEditLayoutButton? m_LayoutButton;
    private bool m_IsLeaving;
    private bool m_IsResultShown;
    private bool m_IsAskingToLeave;

    // The board as it was when the editor opened (or the slot's stage restored on it), to tell whether leaving loses
    // anything.
    private string? m_OpenedBoard;

    // Each game hears its own editor leave; a process-wide list would keep every ended game that listened alive.
    private static readonly RuntimeLocal<LeftListeners> s_Left = new(static () => new LeftListeners());

    /// <summary>Raised when the editor is left, saved or not; the out-game scene takes over from here.</summary>
    public static event Action<StageEditScene>? Left
    {
        add => s_Left.Value.Handlers += value;
        remove => s_Left.Value.Handlers -= value;
    }

    /// <summary>The running editor play, while the scene runs.</summary>
    public InGame? InGame => m_InGame;

    public UIStageEditLayoutButton? LayoutButton => m_LayoutButton;

    protected override async Task OnBoot()
    {
        var param = Param ?? throw new InvalidOperationException("the stage editor needs a slot to edit");
        GameTemplates.Register();
        if (SoundManager.Bgm is not null)
        {
            BGM.Change(BGM.ID.InGame, 2f, false);
        }

        m_EventCall = new EventCall();
        m_EventCall.Bind(this);
        m_InGame = App.Play.Flow.InGame.Create(SceneRoot.Find(SceneName, WorldRootName));
        m_InGame.Initialize(m_EventCall, App.Play.Flow.InGame.StageType.Edit);

        var controller = m_InGame.StageController ?? throw new InvalidOperationException("the editor has no stage controller");
        await controller.Change(Stage.EmptyStageId);

        var ui = m_InGame.UI ?? throw new InvalidOperationException("the editor has no in-game interface");
        await ui.Stack.Push(UIStageEdit.AssetPath, new UIStageEdit.Param(param.Type, param.Index));

        ShowLayoutButton(ui);
        if (param.Type == EditType.Edit)
        {
            Restore(param.Index);
        }

        m_EventCall.Broadcast(App.Play.Flow.InGame.Event.Prepare);
        m_OpenedBoard = CaptureBoard();
    }

    /// <summary>Whether the board differs from what the editor opened with: leaving now would lose it.</summary>
    public bool HasUnsavedChanges => m_OpenedBoard is not null && CaptureBoard() is { } now && !string.Equals(now, m_OpenedBoard, StringComparison.Ordinal);

    protected override async Task OnShutdown()
    {
        m_EventCall?.Dispose();
        if (m_InGame && m_InGame!.UI?.Stack is { } stack)
        {
            await stack.Pop();
        }

        await Resources.UnloadUnusedAssets();
        if (m_InGame)
        {
            EngineObject.Destroy(m_InGame!.GameObject);
        }

        m_InGame = null;
        m_LayoutButton = null;
    }

    /// <summary>The first stage-object row with the id, or null.</summary>
    public static StageObjectMasterData? GetObjectMasterData(int id) => EditStageData.GetObjectMasterData(id);

    /// <summary>
    /// A recorded object back on the editor's board: at its recorded pose, touchable and movable again, marked with
    /// its recorded edit type and listed for the touch surface. Null when its kind cannot be made.
    /// </summary>
    public static StageObject? CreateEditStageObject(StageObjectData data, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(data);
        var go = EditStageData.CreateStageObject(data, parent);
        var stageObject = go?.GetComponent<StageObject>();
        if (stageObject is null)
        {
            if (go is not null)
            {
                EngineObject.Destroy(go);
            }

            return null;
        }

        stageObject.InitializeEdit();
        go!.AddComponent<EditStageObject>().Initialize(GetObjectMasterData(data.Id), data.EditType);
        Game.InGame?.StageController?.Current?.AddEditObject(stageObject);
        return stageObject;
    }

    /// <summary>The goal reached during editor play: the jingle, every object back to where it was laid out, and the offer to save.</summary>
    [Handle(Stage.Event.Clear)]
    public void OnClear()
    {
        if (m_IsResultShown || m_IsLeaving)
        {
            return;
        }

        m_IsResultShown = true;
        if (SoundManager.Se is not null)
        {
            SE.Play(SE.ID.StageClear);
        }

        m_EventCall?.Broadcast(App.Play.Flow.InGame.Event.Stop);
        m_InGame?.UI?.Stack.Push(UIStageEditResult.AssetPath, new UIStageEditResult.Param());
    }

    [Handle(UIStageEditResult.Event.Save)]
    public void OnSave()
    {
        if (m_IsLeaving || Param is not { } param)
        {
            return;
        }

        var edit = DataAccess.Local?.Find<EditStageData>();
        var board = m_InGame?.StageController?.Current;
        if (edit is null || board is null)
        {
            Debug.LogError("[StageEditScene] Nothing to save into: the player's edit slots or the board are missing.");
            return;
        }

        edit.SaveEditStage(param.Index, board.InventoryObjectsRoot);
        Debug.Log("[StageEditScene] Saved slot " + param.Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Leave();
    }

    [Handle(UIStageEditResult.Event.Back)]
    public void OnBack()
    {
        if (m_IsLeaving)
        {
            return;
        }

        m_IsResultShown = false;
        m_InGame?.UI?.Stack.Pop();
        m_EventCall?.Broadcast(App.Play.Flow.InGame.Event.Stop);
    }

    /// <summary>
    /// The editor's back button: out without saving, and without an advert; when the board has changes that would be
    /// lost, only after the player has said so.
    /// </summary>
    [Handle(App.Play.Flow.InGame.Event.GoToOutGame)]
    public void OnGoToOutGame()
    {
        if (m_IsLeaving || m_IsAskingToLeave)
        {
            return;
        }

        if (!HasUnsavedChanges || Game.SystemUI is null)
        {
            Leave();
            return;
        }

        m_IsAskingToLeave = true;
        UIDialog.OpenDestructiveDialog(
            TextMasterData.Get("STAGEEDIT_LEAVE_TITLE"),
            TextMasterData.Get("STAGEEDIT_LEAVE_MESSAGE"),
            () =>
            {
                m_IsAskingToLeave = false;
                Leave();
            },
            () => m_IsAskingToLeave = false,
            TextMasterData.Get("STAGEEDIT_LEAVE_BUTTON_YES"),
            TextMasterData.Get("STAGEEDIT_LEAVE_BUTTON_NO"));
    }

    // The board as the slot would store it now: its layout poses, whether or not play is running.
    private string? CaptureBoard() =>
        Param is { } param && m_InGame?.StageController?.Current is { } board ? new StageData(param.Index, board.InventoryObjectsRoot).ToJson() : null;

    private void Leave()
    {
        if (m_IsLeaving)
        {
            return;
        }

        m_IsLeaving = true;
        Debug.Log("[StageEditScene] Leaving for the edit-stage list");
        s_Left.Value.Handlers?.Invoke(this);
    }

    private sealed class LeftListeners
    {
        public Action<StageEditScene>? Handlers { get; set; }
    }

    // The switch sits behind the panels, so the editor's bars and dialogs stay above it.
    private void ShowLayoutButton(IInGameUI ui)
    {
        var surface = ui.StageObjectControler;
        var stack = ui.Stack.Transform;
        var parent = stack.Parent ?? surface.Transform.Parent ?? surface.Transform;
        m_LayoutButton = UIStageEditLayoutButton.Create(parent);
        m_LayoutButton.Transform.SetSiblingIndex(stack.SiblingIndex);
        surface.UIStageEditLayoutButton = m_LayoutButton.GameObject;
        surface.EditInitialize();
        m_LayoutButton.Initialize();
    }

    private void Restore(int index)
    {
        var stage = DataAccess.Local?.Find<EditStageData>()?.GetStageData(index);
        var board = m_InGame?.StageController?.Current;
        if (stage is null || board is null)
        {
            Debug.LogWarning("[StageEditScene] Slot " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " holds no stage to restore; it opens empty.");
            return;
        }

        var root = board.InventoryObjectsRoot;
        foreach (var list in new[] { stage.RequiredObjectList, stage.LayoutObjectList, stage.InventoryObjectList })
        {
            foreach (var data in list)
            {
                CreateEditStageObject(data, root);
            }
        }
    }
}
