using System.Globalization;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Editor;

/// <summary>
/// The editor screen: back and the slot's title along the top; the strip of object kinds with reset and play/stop
/// along the bottom; the board in between. Space, R and Esc do what play, reset and back do.
/// </summary>
public sealed partial class UIStageEdit : UIPlayScreen<UIStageEdit.Param>
{
    public const string AssetPath = "UI/StageEdit/UIStageEdit";

    private UIInventory? m_Inventory;
    private Text? m_HeaderText;
    private EventHandle? m_EventHandle;

    public UIInventory? Inventory { get => m_Inventory; set => m_Inventory = value; }

    /// <summary>The slot's title in the top bar.</summary>
    public Text? HeaderText { get => m_HeaderText; set => m_HeaderText = value; }

    protected override void Awake() => WirePlayButtons();

    protected override Task OnCreated(Param? prm)
    {
        WirePlayButtons();
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        OfferPlay();
        if (m_HeaderText is not null && prm is not null)
        {
            m_HeaderText.Value = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("INGAME_TOP_EDIT_STAGE_FORMAT"), prm.Index);
        }

        if (m_Inventory is not null)
        {
            m_Inventory.EditItemFactory = static (parent, row, isUnlock) => UIStageEditInventoryItem.Create(parent, row, isUnlock);
            m_Inventory.Initialize(prm?.EditType == StageEditScene.EditType.Edit ? UIInventory.Type.Edit : UIInventory.Type.EditNew);
        }

        return base.OnCreated(prm);
    }

    protected override Task OnClose()
    {
        DropSubscription();
        return base.OnClose();
    }

    protected override void OnDestroy() => DropSubscription();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Space) && !Input.GetKeyDown(Key.R) && !Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (UIInGame.IsKeyboardBlocked() || IsResultShown())
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            OnClickBack();
        }
        else if (Input.PointerHeld)
        {
            return;
        }
        else if (Input.GetKeyDown(Key.Space))
        {
            OnClickPlay();
        }
        else
        {
            OnClickReset();
        }
    }

    private static bool IsResultShown()
    {
        if (Game.InGame?.UI?.Stack is not { } stack)
        {
            return false;
        }

        foreach (var _ in stack.GetActive<UIStageEditResult>())
        {
            return true;
        }

        return false;
    }

    private void DropSubscription()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    /// <summary>Whether the slot is new or restored, and which slot it is.</summary>
    public new sealed class Param
    {
        public Param(StageEditScene.EditType editType, int index = 0)
        {
            EditType = editType;
            Index = index;
        }

        public StageEditScene.EditType EditType { get; }

        /// <summary>The edit slot, for the title.</summary>
        public int Index { get; }
    }
}
