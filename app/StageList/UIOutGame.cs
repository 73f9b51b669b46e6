using System.Globalization;
using Engine;
using Engine.Tasks;
using Engine.UI;
using Tessel.Caller;

namespace App.StageList;

/// <summary>
/// The main screen: the title in the player's language, the chosen character, the clear count and the version, and
/// the buttons every other out-game screen opens from.
/// </summary>
public sealed partial class UIOutGame : AppUI<UIOutGame.Param>
{
    public const string AssetPath = "UI/OutGame/UIOutGame";
    public const string VersionFormat = "Version {0}";

    private Button? m_UserInfoButton;
    private Button? m_MenuButton;
    private Button? m_StartButton;
    private Button? m_StageEditButton;
    private Button? m_EveryoneStageButton;
    private Button? m_CharacterSelectButton;
    private CustomButton? m_StageSelectButton;
    private CustomButton? m_CharacterGetButton;
    private Image? m_CharacterIcon;
    private Text? m_ClearCount;
    private Text? m_VersionText;
    private GameObject? m_JapaneseTitle;
    private GameObject? m_EnglishTitle;
    private GameObject? m_ChineseTitle;
    private GameObject? m_RussianTitle;
    private GameObject? m_GermanTitle;
    private Image? m_CharacterIconJa;
    private Image? m_CharacterIconEn;
    private Image? m_CharacterIconCh;
    private Image? m_CharacterIconRu;
    private Image? m_CharacterIconDe;
    private GameObject? m_PlayTextObject;
    private GameObject? m_CompleteTextObject;
    private EventHandle? m_EventHandle;
    private int m_CharacterId;

    public enum Event
    {
        StartInGame = 0,
    }

    public Button? UserInfoButton { get => m_UserInfoButton; set => m_UserInfoButton = value; }

    public Button? MenuButton { get => m_MenuButton; set => m_MenuButton = value; }

    public Button? StartButton { get => m_StartButton; set => m_StartButton = value; }

    public Button? StageEditButton { get => m_StageEditButton; set => m_StageEditButton = value; }

    public Button? EveryoneStageButton { get => m_EveryoneStageButton; set => m_EveryoneStageButton = value; }

    public Button? CharacterSelectButton { get => m_CharacterSelectButton; set => m_CharacterSelectButton = value; }

    public CustomButton? StageSelectButton { get => m_StageSelectButton; set => m_StageSelectButton = value; }

    public CustomButton? CharacterGetButton { get => m_CharacterGetButton; set => m_CharacterGetButton = value; }

    public Image? CharacterIcon { get => m_CharacterIcon; set => m_CharacterIcon = value; }

    /// <summary>The chosen character's name, on the stage it stands on.</summary>
    public Text? CharacterName { get; set; }

    public Text? ClearCount { get => m_ClearCount; set => m_ClearCount = value; }

    public Text? VersionText { get => m_VersionText; set => m_VersionText = value; }

    /// <summary>The five title objects in the order of <see cref="LanguageType"/>, each with its own character icon.</summary>
    public void SetTitles(GameObject ja, GameObject en, GameObject ch, GameObject ru, GameObject de, Image? iconJa, Image? iconEn, Image? iconCh, Image? iconRu, Image? iconDe)
    {
        (m_JapaneseTitle, m_EnglishTitle, m_ChineseTitle, m_RussianTitle, m_GermanTitle) = (ja, en, ch, ru, de);
        (m_CharacterIconJa, m_CharacterIconEn, m_CharacterIconCh, m_CharacterIconRu, m_CharacterIconDe) = (iconJa, iconEn, iconCh, iconRu, iconDe);
    }

    public void SetStartCaptions(GameObject play, GameObject complete) => (m_PlayTextObject, m_CompleteTextObject) = (play, complete);

    /// <summary>The title object shown now: the one of the player's language.</summary>
    public GameObject? ActiveTitle =>
        new[] { m_JapaneseTitle, m_EnglishTitle, m_ChineseTitle, m_RussianTitle, m_GermanTitle }.FirstOrDefault(t => t is not null && t.ActiveSelf);

    public bool ShowsCompleteCaption => m_CompleteTextObject?.ActiveSelf ?? false;

    [Handle(UICharacterSelectItem.Event.Select)]
    public void SelectCharacter(int characterId)
    {
        var row = DataAccess.Master?.Find<CharacterMasterData>(characterId);
        m_CharacterId = characterId;
        if (CharacterName is not null)
        {
            CharacterName.Value = row?.Name ?? string.Empty;
        }

        var sprite = row?.Icon is { } icon ? Resources.Load<Sprite>(icon) : null;
        foreach (var image in new[] { m_CharacterIcon, m_CharacterIconJa, m_CharacterIconEn, m_CharacterIconCh, m_CharacterIconRu, m_CharacterIconDe })
        {
            if (image is not null)
            {
                image.Sprite = sprite;
            }
        }
    }

    [Handle(UIMenuLanguage.Event.Changed)]
    public void OnChangeLanguage()
    {
        SetTitle();
        SelectCharacter(m_CharacterId);
    }

    protected override void Awake()
    {
        SetTitle();
        m_StartButton?.OnClick.AddListener(OnClickStart);
        m_StageSelectButton?.Button.OnClick.AddListener(OnClickStageSelect);
        m_StageEditButton?.OnClick.AddListener(() => Open(OutGameScreens.StageEditSelectPath));
        m_EveryoneStageButton?.OnClick.AddListener(static () => Open(UIEveryoneStageSelect.AssetPath, new UIEveryoneStageSelect.Param()));
        m_CharacterGetButton?.Button.OnClick.AddListener(OnClickCharacterGet);
        m_CharacterSelectButton?.OnClick.AddListener(static () => Open(UICharacterSelect.AssetPath, new UICharacterSelect.Param()));
        m_UserInfoButton?.OnClick.AddListener(OnClickUserInfo);
        m_MenuButton?.OnClick.AddListener(static () => Open(UIMenu.AssetPath, new UIMenu.Param()));
    }

    protected override Task OnCreated(Param? prm)
    {
        if (Game.OutGame is { } outGame)
        {
            m_EventHandle = outGame.EventCall.Bind(this);
        }

        Initialize();
        return base.OnCreated(prm);
    }

    /// <summary>
    /// The fade-in only shows the screen: its buttons work from the fade's first frame, so the opening does not wait
    /// for it, and with it the stack's input blocker and the scene's start (the screen is ready as soon as it takes
    /// input). Nothing covers the main screen within the tenth of a second the fade takes: a screen opened over it
    /// leaves it shown, and leaving the scene first covers it with the fader.
    /// </summary>
    protected override Task OnFrontTransition(bool open)
    {
        var fade = base.OnFrontTransition(open);
        if (!open)
        {
            return fade;
        }

        FadedIn = fade;
        if (fade.IsCompleted)
        {
            return fade;
        }

        fade.Forget("fading the main screen in");
        return Task.CompletedTask;
    }

    /// <summary>The opening fade-in, done once the screen is shown whole.</summary>
    public Task FadedIn { get; private set; } = Task.CompletedTask;

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    /// <summary>Shows what the player has: version, character, clear count, start caption and the two locked buttons.</summary>
    public void Initialize()
    {
        if (m_VersionText is not null)
        {
            m_VersionText.Value = string.Format(CultureInfo.InvariantCulture, VersionFormat, Platform.AppVersion);
        }

        var user = DataAccess.User;
        if (user is null)
        {
            return;
        }

        SelectCharacter(user.CharacterId);
        if (m_ClearCount is not null)
        {
            m_ClearCount.Value = user.ClearStageCount.ToString(CultureInfo.InvariantCulture);
        }

        var complete = user.IsCompleteStage();
        m_PlayTextObject?.SetActive(!complete);
        m_CompleteTextObject?.SetActive(complete);
        m_StageSelectButton?.SetInteractable(user.ClearStageIndex > 0);
        m_CharacterGetButton?.SetInteractable(!user.IsCompleteCharacter());
    }

    private void SetTitle()
    {
        foreach (var title in new[] { m_JapaneseTitle, m_EnglishTitle, m_ChineseTitle, m_RussianTitle, m_GermanTitle })
        {
            title?.SetActive(false);
        }

        var shown = DataAccess.CurrentLanguage switch
        {
            LanguageType.Japanese => m_JapaneseTitle,
            LanguageType.Chinese => m_ChineseTitle,
            LanguageType.Russian => m_RussianTitle,
            LanguageType.German => m_GermanTitle,
            _ => m_EnglishTitle,
        };
        shown?.SetActive(true);
    }

    private void OnClickStart() => Game.OutGame?.EventCall.Broadcast(Event.StartInGame);

    private void OnClickStageSelect()
    {
        UserData.StageSelectScrollPosition = 1f;
        Open(UIStageSelect.AssetPath, new UIStageSelect.Param());
    }

    private void OnClickUserInfo()
    {
        if (DataAccess.User is { IsUserCreated: true })
        {
            Open(UIUserInfo.AssetPath, new UIUserInfo.Param());
            return;
        }

        // The profile opens once the name entry has gone: the push is queued behind its close.
        Open(UIUserCreate.AssetPath, new UIUserCreate.Param { OnCreate = static () => Open(UIUserInfo.AssetPath, new UIUserInfo.Param()) });
    }

    private void OnClickCharacterGet()
    {
        UIAdDialog.Open(
            TextMasterData.Get("NEW_CHARACTER_GET_TITLE"),
            TextMasterData.Get("NEW_CHARACTER_GET_MESSAGE"),
            OnCharacterVideoWatched,
            null,
            TextMasterData.Get("NEW_CHARACTER_GET_BUTTON_YES"),
            string.Empty);
    }

    private void OnCharacterVideoWatched()
    {
        var user = DataAccess.User;
        if (user?.LottelyUnreleaseCharacter() is not { } row)
        {
            return;
        }

        user.ReleaseCharacter(row.Id);
        Open(UICharacterResult.AssetPath, new UICharacterResult.Param(row.Id, Initialize));
    }

    private static DefaultUIStack? OutGameStack => Game.OutGame?.UI?.Stack;

    private static void Open(string path, object? param = null)
    {
        if (OutGameStack is { } stack)
        {
            OutGameScreens.Open(stack, path, param).Forget("opening " + path);
        }
    }

    /// <summary>The main screen takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
