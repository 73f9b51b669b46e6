using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>
/// One edit slot of the list: its number, and edit (or build, for an empty slot), play, delete and submit; a slot
/// not unlocked yet offers only its unlock button, which costs a rewarded video.
/// </summary>
public sealed partial class UIStageEditSelectItem : Behaviour
{
    public const string AssetPath = "UI/OutGame/UIStageEditSelectItem";

    /// <summary>Keys on the out-game dispatcher; the first three carry the slot number.</summary>
    public enum Event
    {
        EditNew = 0,
        Edit = 1,
        Play = 2,

        /// <summary>The slots changed; the list rebuilds itself.</summary>
        Update = 3,
    }

    private Text? m_IndexText;
    private Button? m_EditButton;
    private Button? m_ExpandButton;
    private CustomButton? m_DeleteButton;
    private CustomButton? m_ApplyButton;
    private CustomButton? m_PlayButton;
    private int m_Index;
    private bool m_IsRelease;
    private bool m_IsExitstStage;

    public Text? IndexText { get => m_IndexText; set => m_IndexText = value; }

    public Button? EditButton { get => m_EditButton; set => m_EditButton = value; }

    public Button? ExpandButton { get => m_ExpandButton; set => m_ExpandButton = value; }

    public CustomButton? DeleteButton { get => m_DeleteButton; set => m_DeleteButton = value; }

    public CustomButton? ApplyButton { get => m_ApplyButton; set => m_ApplyButton = value; }

    public CustomButton? PlayButton { get => m_PlayButton; set => m_PlayButton = value; }

    /// <summary>Puts the slot's stage on the clipboard as a stage code, to share without a server.</summary>
    public CustomButton? CodeButton { get; set; }

    /// <summary>The edit button's label: build for an empty slot, edit for a filled one.</summary>
    public Text? EditText { get; set; }

    /// <summary>A word under the number saying whether the slot is empty.</summary>
    public Text? StateText { get; set; }

    public int Index => m_Index;

    public bool IsRelease => m_IsRelease;

    public bool IsExistStage => m_IsExitstStage;

    public static UIStageEditSelectItem Create(Transform parent, int index, bool isRelease, bool isExistEditStage)
    {
        GameTemplates.Register();
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath), parent, worldPositionStays: false);
        var item = go.GetComponent<UIStageEditSelectItem>()
            ?? throw new ResourceException("Template '" + AssetPath + "' has no UIStageEditSelectItem", AssetPath);
        item.Initialize(index, isRelease, isExistEditStage);
        return item;
    }

    public void Initialize(int index, bool isRelease, bool isExitstStage)
    {
        m_Index = index;
        m_IsRelease = isRelease;
        m_IsExitstStage = isExitstStage;
        GameObject.Name = "UIStageEditSelectItem " + index.ToString(CultureInfo.InvariantCulture);
        if (m_IndexText is not null)
        {
            m_IndexText.Value = index.ToString(CultureInfo.InvariantCulture);
        }

        if (EditText is not null)
        {
            EditText.Value = TextMasterData.Get(isExitstStage ? "OUTGAME_STAGEEDIT_ITEM_EDIT" : "OUTGAME_STAGEEDIT_ITEM_NEW");
        }

        if (StateText is not null)
        {
            StateText.Value = isExitstStage ? string.Empty : TextMasterData.Get("OUTGAME_STAGEEDIT_ITEM_EMPTY");
        }

        m_DeleteButton?.SetInteractable(isExitstStage);
        m_ApplyButton?.SetInteractable(isExitstStage);
        m_PlayButton?.SetInteractable(isExitstStage);
        CodeButton?.SetInteractable(isExitstStage);
        m_ExpandButton?.GameObject.SetActive(!isRelease);

        // The unlock button's rounded ends would show the slot's buttons behind it.
        m_EditButton?.GameObject.SetActive(isRelease);
        m_PlayButton?.GameObject.Transform.Parent?.GameObject.SetActive(isRelease);
    }

    public void OnClickEdit() => Broadcast(m_IsExitstStage ? Event.Edit : Event.EditNew, m_Index);

    public void OnClickPlay() => Broadcast(Event.Play, m_Index);

    /// <summary>The slot's stage as a code on the clipboard, and a word on where a friend plays it.</summary>
    public void OnClickCode()
    {
        if (DataAccess.Local?.Find<EditStageData>()?.GetStageData(m_Index) is not { } stage)
        {
            return;
        }

        Input.SetClipboardText(StageCode.Encode(stage));
        UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGEEDIT_CODE_TITLE"), TextMasterData.Get("OUTGAME_STAGEEDIT_CODE_MESSAGE"), static () => { }, TextMasterData.Get("BUTTON_OK"));
    }

    public void OnClickDelete()
    {
        var index = m_Index;
        UIDialog.OpenDestructiveDialog(
            TextMasterData.Get("OUTGAME_STAGEEDIT_DELETE_TITLE"),
            TextMasterData.Get("OUTGAME_STAGEEDIT_DELETE_MESSAGE"),
            () =>
            {
                DataAccess.Local?.Find<EditStageData>()?.DeleteEditStage(index);
                Game.OutGame?.EventCall.Broadcast(Event.Update);
            },
            static () => { });
    }

    /// <summary>A stage goes out under the player's name, so a player without one names themselves first.</summary>
    public void OnClickApply()
    {
        var index = m_Index;
        var user = DataAccess.User;
        if (user is null || !user.IsUserCreated)
        {
            Push(UIUserCreate.AssetPath, new UIUserCreate.Param { OnCreate = () => Push(UIStageEditApplyDialog.AssetPath, new UIStageEditApplyDialog.Param(index)) });
            return;
        }

        Push(UIStageEditApplyDialog.AssetPath, new UIStageEditApplyDialog.Param(index));
    }

    public void OnClickExpand()
    {
        var index = m_Index;
        UIAdDialog.Open(
            TextMasterData.Get("OUTGAME_STAGEEDIT_EXTENSION_TITLE"),
            TextMasterData.Get("OUTGAME_STAGEEDIT_EXTENSION_MESSAGE"),
            () =>
            {
                DataAccess.Local?.Find<EditStageData>()?.ExpandEditStage(index);
                Game.OutGame?.EventCall.Broadcast(Event.Update);
            },
            null,
            TextMasterData.Get("OUTGAME_STAGEEDIT_EXTENSION_BUTTON_YES"),
            string.Empty);
    }

    protected override void Awake()
    {
        m_EditButton?.OnClick.AddListener(OnClickEdit);
        m_PlayButton?.Button.OnClick.AddListener(OnClickPlay);
        m_DeleteButton?.Button.OnClick.AddListener(OnClickDelete);
        m_ApplyButton?.Button.OnClick.AddListener(OnClickApply);
        CodeButton?.Button.OnClick.AddListener(OnClickCode);
        m_ExpandButton?.OnClick.AddListener(OnClickExpand);
    }

    private static void Broadcast(Event key, int index)
    {
        if (Game.OutGame?.EventCall is not { } channel)
        {
            Debug.LogWarning("[UIStageEditSelectItem] No out-game scene to send " + key + " for slot " + index.ToString(CultureInfo.InvariantCulture) + " to.");
            return;
        }

        channel.Broadcast(key, index);
    }

    private static void Push(string path, object param)
    {
        if (Game.OutGame?.UI?.Stack is not { } stack)
        {
            Debug.LogWarning("[UIStageEditSelectItem] No out-game stack to open \"" + path + "\" on.");
            return;
        }

        stack.Push(path, param);
    }
}
