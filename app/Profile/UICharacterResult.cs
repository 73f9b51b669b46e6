using System.Globalization;
using Engine.Animation;
using Engine.UI;
using Tessel.Audio;

namespace App.Profile;

/// <summary>
/// A newly released character presented: the reveal plays from the template's first animation state; skip jumps to
/// its end once, use makes the character the player's, back leaves it released but not chosen.
/// </summary>
public sealed partial class UICharacterResult : AppUI<UICharacterResult.Param>
{
    public const string AssetPath = "UI/UICharacterResult";

    private Animator? m_Animator;
    private Image? m_CharacterIcon;
    private Text? m_MessageText;
    private Button? m_SkipButton;
    private Button? m_UseButton;
    private Button? m_BackButton;
    private int m_CharacterId;
    private Action? m_OnUse;
    private bool m_IsSkipped;

    public Animator? Animator { get => m_Animator; set => m_Animator = value; }

    public Image? CharacterIcon { get => m_CharacterIcon; set => m_CharacterIcon = value; }

    public Text? MessageText { get => m_MessageText; set => m_MessageText = value; }

    public Button? SkipButton { get => m_SkipButton; set => m_SkipButton = value; }

    public Button? UseButton { get => m_UseButton; set => m_UseButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    public int CharacterId => m_CharacterId;

    /// <summary>Jumps to the end of the reveal; it acts once, however often it is called.</summary>
    public void OnClickSkip()
    {
        m_SkipButton?.OnClick.RemoveListener(OnClickSkip);
        if (m_IsSkipped)
        {
            return;
        }

        m_IsSkipped = true;
        if (SoundManager.Se is not null)
        {
            SE.PlayJingle(SE.ID.StageClear);
        }

        m_Animator?.Play(AnimationName.Skip);
    }

    public void OnClickUse()
    {
        m_UseButton?.OnClick.RemoveListener(OnClickUse);
        DataAccess.User?.ChangePlayer(m_CharacterId);
        m_OnUse?.Invoke();
        Close();
    }

    public void OnClickBack() => Close();

    protected override void Awake()
    {
        m_SkipButton?.OnClick.AddListener(OnClickSkip);
        m_UseButton?.OnClick.AddListener(OnClickUse);
        m_BackButton?.OnClick.AddListener(OnClickBack);
    }

    protected override Task OnCreated(Param? prm)
    {
        if (prm is not null)
        {
            m_CharacterId = prm.CharacterId;
            m_OnUse = prm.OnUse;
        }

        if (m_CharacterIcon is not null)
        {
            m_CharacterIcon.Sprite = UIUserInfo.CharacterSprite(m_CharacterId);
        }

        if (m_MessageText is not null)
        {
            var name = DataAccess.Master?.Find<CharacterMasterData>(m_CharacterId)?.GetName() ?? string.Empty;
            m_MessageText.Value = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("NEW_CHARACTER_RESULT_MESSAGE_FORMAT"), name);
        }

        return base.OnCreated(prm);
    }

    protected override void Update()
    {
        if (PlayerScreens.IsEscapeFor(this))
        {
            OnClickBack();
        }
    }

    /// <summary>The animation states the code plays.</summary>
    public static class AnimationName
    {
        public const string Skip = "Skip";
    }

    /// <summary>Which character is presented, and what to do once it is put to use.</summary>
    public new sealed class Param
    {
        public Param(int characterId, Action? onUse)
        {
            CharacterId = characterId;
            OnUse = onUse;
        }

        public int CharacterId { get; }

        public Action? OnUse { get; }
    }
}
