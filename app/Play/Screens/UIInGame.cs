using System.Globalization;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// The main in-game screen: the stage title, back, hint and skip along the top; the inventory strip with reset and
/// play/stop along the bottom; the board shows through in between. Space, R and Esc do what play, reset and back do.
/// </summary>
public sealed partial class UIInGame
{
    private Text? m_HeaderText;
    private Button? m_SkipButton;
    private CustomButton? m_HintButton;
    private Text? m_HintText;
    private UIInventory? m_Inventory;
    private EventHandle? m_EventHandle;
    private int m_StageIndex;

    public Text? HeaderText
    {
        get => m_HeaderText;
        set => m_HeaderText = value;
    }

    public Button? SkipButton
    {
        get => m_SkipButton;
        set => m_SkipButton = value;
    }

    public CustomButton? HintButton
    {
        get => m_HintButton;
        set => m_HintButton = value;
    }

    public Text? HintText
    {
        get => m_HintText;
        set => m_HintText = value;
    }

    public UIInventory? Inventory
    {
        get => m_Inventory;
        set => m_Inventory = value;
    }

    public int StageIndex => m_StageIndex;

    /// <summary>
    /// Whether the keyboard should be left alone: a system dialog (an advert prompt, a message) is open, or a panel
    /// is on its way in or out.
    /// </summary>
    public static bool IsKeyboardBlocked()
    {
        // A full-screen advert owns the keyboard as it owns the screen.
        if (AppAd.IsShowingFullScreen)
        {
            return true;
        }

        if (Game.SystemUI is { } system && (system.Stack.Count > 0 || system.Stack.HasProcess))
        {
            return true;
        }

        return Game.InGame?.UI?.Stack is { } stack && stack.HasProcess;
    }

    public void OnClickSkip()
    {
        var message = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("INGAME_SKIP_MESSAGE_FORMAT"), m_StageIndex);
        UIAdDialog.Open(
            TextMasterData.Get("INGAME_SKIP_TITLE"),
            message,
            static () => Game.InGame?.EventCall.Broadcast(Event.Skip),
            null,
            TextMasterData.Get("INGAME_SKIP_BUTTON_YES"),
            string.Empty);
    }

    public void OnClickHint()
    {
        UIAdDialog.Open(
            TextMasterData.Get("INGAME_HINT_TITLE"),
            TextMasterData.Get("INGAME_HINT_MESSAGE"),
            static () => Game.InGame?.EventCall.Broadcast(Event.Hint),
            null,
            TextMasterData.Get("INGAME_HINT_BUTTON_YES"),
            string.Empty);
    }

    [Handle(InGameStateInit.Event.ChangeStage)]
    public void OnChangeStage(int stageIndex)
    {
        m_StageIndex = stageIndex;
        SetHeader(string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("INGAME_TOP_STAGE_FORMAT"), stageIndex));
        OnHint(0);
    }

    [Handle(InGameStateInit.Event.ChangeEditStage)]
    public void OnChangeEditStage(int slotIndex)
    {
        SetHeader(string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("INGAME_TOP_EDIT_STAGE_FORMAT"), slotIndex));
        OnHint(0);
    }

    [Handle(InGameStateInit.Event.ChangeEveryoneStage)]
    public void OnChangeEveryoneStage(EveryoneStageMasterData row)
    {
        SetHeader(string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("INGAME_TOP_EVERYONE_STAGE_FORMAT"), row.Title, row.UserName));
        OnHint(0);
    }

    /// <summary>Shows how many of the board's hints are paid for; once all are, there is nothing left to buy.</summary>
    [Handle(InGame.Event.Hint)]
    public void OnHint(int count)
    {
        var markers = Game.InGame?.StageController?.Current?.HintObjects.Count ?? 0;
        if (m_HintText is not null)
        {
            m_HintText.Value = string.Format(CultureInfo.InvariantCulture, HintFormat, count, markers);
        }

        m_HintButton?.SetInteractable(count < markers);
    }

    protected override void Awake()
    {
        WirePlayButtons();
        m_SkipButton?.OnClick.AddListener(OnClickSkip);
        if (m_HintButton is not null)
        {
            m_HintButton.Button.OnClick.AddListener(OnClickHint);
        }
    }

    protected override Task OnCreated(Param? prm)
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        m_SkipButton?.GameObject.SetActive(prm?.NeedSkip ?? false);
        if (HeaderText is not null)
        {
            PlaceTitle(HeaderText.RectTransform, prm?.NeedSkip ?? false);
        }
        OfferPlay();
        m_Inventory?.Initialize(UIInventory.Type.InGame);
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

        if (IsKeyboardBlocked())
        {
            return;
        }

        // Back works on the result screen too, as its own back button does; a new character presented over it
        // takes Esc for its own back.
        if (Input.GetKeyDown(Key.Escape))
        {
            if (Game.InGame?.UI?.Stack.GetActive<Tessel.UI.IControl>().FirstOrDefault() is UICharacterResult)
            {
                return;
            }

            OnClickBack();
            return;
        }

        if (Input.PointerHeld || IsResultShown())
        {
            return;
        }

        if (Input.GetKeyDown(Key.Space))
        {
            OnClickPlay();
        }
        else if (Input.GetKeyDown(Key.R))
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

        foreach (var _ in stack.GetActive<UIInGameResult>())
        {
            return true;
        }

        return false;
    }

    private void SetHeader(string text)
    {
        if (m_HeaderText is not null)
        {
            m_HeaderText.Value = text;
        }
    }

    private void DropSubscription()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }
}
