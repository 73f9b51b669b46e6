using System.Globalization;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Editor;

/// <summary>
/// The editor screen: back and the slot's title along the top; the strip of object kinds with reset and play/stop
/// along the bottom; the board in between. Space, R and Esc do what play, reset and back do.
/// </summary>
public sealed partial class UIStageEdit : AppUI<UIStageEdit.Param>
{
    public const string AssetPath = "UI/StageEdit/UIStageEdit";

    private Button? m_PlayButton;
    private GameObject? m_PlayIcon;
    private GameObject? m_StopIcon;
    private Button? m_BackButton;
    private Button? m_ResetButton;
    private UIInventory? m_Inventory;
    private Sprite? m_PlayButtonSprite;
    private Sprite? m_StopButtonSprite;
    private Text? m_HeaderText;
    private EventHandle? m_EventHandle;
    private bool m_CanPlay = true;
    private bool m_Wired;

    public Button? PlayButton { get => m_PlayButton; set => m_PlayButton = value; }

    public GameObject? PlayIcon { get => m_PlayIcon; set => m_PlayIcon = value; }

    public GameObject? StopIcon { get => m_StopIcon; set => m_StopIcon = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    public Button? ResetButton { get => m_ResetButton; set => m_ResetButton = value; }

    public UIInventory? Inventory { get => m_Inventory; set => m_Inventory = value; }

    public Sprite? PlayButtonSprite { get => m_PlayButtonSprite; set => m_PlayButtonSprite = value; }

    public Sprite? StopButtonSprite { get => m_StopButtonSprite; set => m_StopButtonSprite = value; }

    /// <summary>The play button's label, which says what a press will do.</summary>
    public Text? PlayText { get; set; }

    /// <summary>The slot's title in the top bar.</summary>
    public Text? HeaderText { get => m_HeaderText; set => m_HeaderText = value; }

    /// <summary>True while the play button offers play; false while play runs and it offers stop.</summary>
    public bool CanPlay => m_CanPlay;

    public void OnClickPlay()
    {
        Game.InGame?.EventCall.Broadcast(m_CanPlay ? InGame.Event.Play : InGame.Event.Stop);
        m_CanPlay = !m_CanPlay;
        SetPlayButton();
    }

    /// <summary>
    /// Empties the board. While play runs it is stopped first: otherwise the touch surface would stay in play and
    /// refuse every touch on the emptied board.
    /// </summary>
    public void OnClickReset()
    {
        if (!m_CanPlay)
        {
            OnClickPlay();
        }

        Game.InGame?.EventCall.Broadcast(InGame.Event.Reset);
    }

    public void OnClickBack() => Game.InGame?.EventCall.Broadcast(InGame.Event.GoToOutGame);

    /// <summary>A clear ends the play; the button offers play again.</summary>
    [Handle(Stage.Event.Clear)]
    public void OnClear()
    {
        m_CanPlay = true;
        SetPlayButton();
    }

    protected override void Awake() => Wire();

    protected override Task OnCreated(Param? prm)
    {
        Wire();
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        m_CanPlay = true;
        SetPlayButton();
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

    private void Wire()
    {
        if (m_Wired)
        {
            return;
        }

        m_Wired = true;
        m_PlayButton?.OnClick.AddListener(OnClickPlay);
        m_ResetButton?.OnClick.AddListener(OnClickReset);
        m_BackButton?.OnClick.AddListener(OnClickBack);
    }

    private void SetPlayButton()
    {
        var sprite = m_CanPlay ? m_PlayButtonSprite : m_StopButtonSprite;
        if (sprite is not null && m_PlayButton?.Image is { } image)
        {
            image.Sprite = sprite;
        }

        m_PlayIcon?.SetActive(m_CanPlay);
        m_StopIcon?.SetActive(!m_CanPlay);
        if (PlayText is not null)
        {
            PlayText.Value = TextMasterData.Get(m_CanPlay ? "INGAME_BUTTON_PLAY" : "INGAME_BUTTON_STOP");
        }

        if (m_PlayButton is not null)
        {
            UIPieces.PaintPlayButton(m_PlayButton, m_CanPlay);
        }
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
