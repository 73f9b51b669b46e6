using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Editor;

/// <summary>
/// The editor's switch for the selected object: a fixed part of the board (layout) or something the player will
/// have to place (inventory). Only the button that changes the current choice is shown; start and goal are neither,
/// and with nothing selected the switch is out of the way.
/// </summary>
public sealed partial class UIStageEditLayoutButton : Behaviour
{
    public const string AssetPath = "UI/StageEdit/UIStageEditLayoutButton";

    /// <summary>Keys on the in-game channel; the argument is the <see cref="EditStageObject"/> to change.</summary>
    public enum Event
    {
        Layout = 0,
        Inventory = 1,
    }

    private Button? m_SetLayoutButton;
    private Button? m_SetInventoryButton;
    private EventHandle? m_EventHandle;
    private EditStageObject? m_SelectedEditStageObject;
    private bool m_Wired;

    /// <summary>Makes the selected object a fixed part of the board; set by the template.</summary>
    public Button? SetLayoutButton
    {
        get => m_SetLayoutButton;
        set => m_SetLayoutButton = value;
    }

    /// <summary>Makes the selected object one the player places; set by the template.</summary>
    public Button? SetInventoryButton
    {
        get => m_SetInventoryButton;
        set => m_SetInventoryButton = value;
    }

    public EditStageObject? Selected => m_SelectedEditStageObject;

    /// <summary>Loads the switch under the in-game interface, behind the panels, and returns it.</summary>
    public static UIStageEditLayoutButton Create(Transform parent)
    {
        GameTemplates.Register();
        return EngineObject.Instantiate<UIStageEditLayoutButton>(Resources.LoadRequired<Template>(AssetPath), parent);
    }

    public void Initialize()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        if (!m_Wired)
        {
            m_SetLayoutButton?.OnClick.AddListener(OnClickLayout);
            m_SetInventoryButton?.OnClick.AddListener(OnClickInventory);
            m_Wired = true;
        }

        Show(null);
    }

    [Handle(UISelectedStageObject.RecieveEvent.Select)]
    public void OnSelect(StageObject stageObject)
    {
        var edit = stageObject ? stageObject.GetComponent<EditStageObject>() : null;
        m_SelectedEditStageObject = edit;
        if (edit is null || edit.Master is { IsRequired: true })
        {
            Show(null);
            return;
        }

        Show(edit.EditType);
    }

    public void OnClickLayout()
    {
        if (m_SelectedEditStageObject is not { } target || !target)
        {
            return;
        }

        Game.InGame?.EventCall.Broadcast(Event.Layout, target);
        Show(EditStageObject.Type.Layout);
    }

    public void OnClickInventory()
    {
        if (m_SelectedEditStageObject is not { } target || !target)
        {
            return;
        }

        Game.InGame?.EventCall.Broadcast(Event.Inventory, target);
        Show(EditStageObject.Type.Inventory);
    }

    [Handle(StageObjectControler.Event.Release)]
    public void OnRelease() => Deselect();

    [Handle(InGame.Event.Play)]
    public void OnPlay() => Deselect();

    [Handle(InGame.Event.Reset)]
    public void OnReset() => Deselect();

    [Handle(StageObjectControler.Event.Inventory)]
    public void OnInventory(StageObject stageObject) => Deselect();

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private void Deselect()
    {
        m_SelectedEditStageObject = null;
        Show(null);
    }

    // The switch offers the other choice: a fixed object can be made one to place, and back.
    private void Show(EditStageObject.Type? current)
    {
        m_SetInventoryButton?.GameObject.SetActive(current == EditStageObject.Type.Layout);
        m_SetLayoutButton?.GameObject.SetActive(current == EditStageObject.Type.Inventory);
    }
}
