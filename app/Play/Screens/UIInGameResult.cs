using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>
/// The result screen after a clear: which stage was cleared, and the ways on: the next stage, the same one again,
/// back to the menus, and on every fifth stage in order a new character for watching a video.
/// </summary>
public sealed partial class UIInGameResult
{
    /// <summary>The panel that presents a newly released character.</summary>
    public const string CharacterResultPath = UICharacterResult.AssetPath;

    private Text? m_HeaderText;
    private Button? m_NextStageButton;
    private Button? m_RetryButton;
    private Button? m_BackButton;
    private Button? m_GetCharacterButton;
    private bool m_IsBannerShown;

    public Text? HeaderText
    {
        get => m_HeaderText;
        set => m_HeaderText = value;
    }

    public Button? NextStageButton
    {
        get => m_NextStageButton;
        set => m_NextStageButton = value;
    }

    public Button? RetryButton
    {
        get => m_RetryButton;
        set => m_RetryButton = value;
    }

    public Button? BackButton
    {
        get => m_BackButton;
        set => m_BackButton = value;
    }

    public Button? GetCharacterButton
    {
        get => m_GetCharacterButton;
        set => m_GetCharacterButton = value;
    }

    /// <summary>The card around the buttons, which shrinks by <see cref="ButtonStep"/> for each button not offered.</summary>
    public RectTransform? Card { get; set; }

    public float ButtonStep { get; set; }

    public void OnClickNext() => Game.InGame?.EventCall.Broadcast(Event.NextStage);

    public void OnClickRetry() => Game.InGame?.EventCall.Broadcast(Event.Retry);

    public void OnClickBack() => Game.InGame?.EventCall.Broadcast(InGame.Event.GoToOutGame);

    public void OnClickGetCharacter()
    {
        HideBanner();
        UIAdDialog.Open(
            TextMasterData.Get("NEW_CHARACTER_GET_TITLE"),
            TextMasterData.Get("NEW_CHARACTER_GET_MESSAGE"),
            OnCharacterRewarded,
            null,
            TextMasterData.Get("NEW_CHARACTER_GET_BUTTON_YES"),
            string.Empty);
    }

    protected override void Awake()
    {
        m_NextStageButton?.OnClick.AddListener(OnClickNext);
        m_RetryButton?.OnClick.AddListener(OnClickRetry);
        m_BackButton?.OnClick.AddListener(OnClickBack);
        m_GetCharacterButton?.OnClick.AddListener(OnClickGetCharacter);
    }

    /// <summary>A star earned, and one still to win.</summary>
    public static readonly Color LitStar = UIStyle.Yellow.Darken(0.05f);
    public static readonly Color UnlitStar = new(0.75f, 0.78f, 0.82f, 0.9f);

    /// <summary>The three stars, left to right; set by the template.</summary>
    public Image[] StarImages { get; set; } = [];

    /// <summary>The line under the stars; set by the template.</summary>
    public Text? StarsNote { get; set; }

    /// <summary>The text key of the line under the stars for a clear with <paramref name="stars"/> of them.</summary>
    public static string StarsNoteKey(int stars, bool usedHint) =>
        stars >= StageStars.MaxStars ? "INGAME_RESULT_STARS_ALL"
        : usedHint ? "INGAME_RESULT_STARS_TIP_HINT"
        : "INGAME_RESULT_STARS_TIP_FIRST";

    protected override Task OnCreated(Param? prm)
    {
        if (Game.Ad is { } ad)
        {
            ad.ShowBanner();
            m_IsBannerShown = true;
        }

        if (prm is not null)
        {
            // The header names the stage as the title bar did while it was played.
            var header = prm.IsEveryoneStage
                ? string.Format(CultureInfo.InvariantCulture, EveryoneStageNumberFormat, prm.StageIndex)
                : string.Format(CultureInfo.InvariantCulture, TextMasterData.Get(prm.IsEditStage ? "INGAME_TOP_EDIT_STAGE_FORMAT" : "INGAME_TOP_STAGE_FORMAT"), prm.StageIndex);
            if (m_HeaderText is not null)
            {
                m_HeaderText.Value = header;
            }

            ShowStars(prm.Stars);
            m_NextStageButton?.GameObject.SetActive(prm.CanNextStage);
            var complete = DataAccess.User?.IsCompleteCharacter() ?? true;
            var offerCharacter = prm.IsGetNewCharacter && !complete;
            m_GetCharacterButton?.GameObject.SetActive(offerCharacter);
            if (Card is not null)
            {
                var missing = (prm.CanNextStage ? 0 : 1) + (offerCharacter ? 0 : 1);
                Card.SizeDelta -= new System.Numerics.Vector2(0f, missing * ButtonStep);
            }
        }

        return base.OnCreated(prm);
    }

    protected override void OnDestroy() => HideBanner();

    private void ShowStars(int stars)
    {
        for (var i = 0; i < StarImages.Length; i++)
        {
            StarImages[i].Color = i < stars ? LitStar : UnlitStar;
        }

        if (StarsNote is not null)
        {
            // Two stars mean one was missed: without a hint the first try was, else the hint was.
            var usedHint = stars < StageStars.MaxStars && (Game.InGame as InGame)?.HintCount > 0;
            StarsNote.Value = TextMasterData.Get(StarsNoteKey(stars, usedHint));
        }
    }

    private void HideBanner()
    {
        if (m_IsBannerShown)
        {
            m_IsBannerShown = false;
            Game.Ad?.HideBanner();
        }
    }

    private void OnCharacterRewarded()
    {
        var user = DataAccess.User;
        if (user?.LottelyUnreleaseCharacter() is not { } row)
        {
            return;
        }

        user.ReleaseCharacter(row.Id);
        if (m_GetCharacterButton && m_GetCharacterButton!.GameObject.ActiveSelf)
        {
            // The card closes up over the button, as it does for a button not offered at all.
            m_GetCharacterButton.GameObject.SetActive(false);
            if (Card is not null)
            {
                Card.SizeDelta -= new System.Numerics.Vector2(0f, ButtonStep);
            }
        }

        ShowCharacterResult(row.Id);
    }

    private static void ShowCharacterResult(int characterId)
    {
        if (!Resources.Exists(UICharacterResult.AssetPath) || Game.InGame?.UI?.Stack is not { } stack)
        {
            Debug.LogWarning("[UIInGameResult] No \"" + UICharacterResult.AssetPath + "\" to present character " + characterId + "; it is released all the same.");
            return;
        }

        stack.Push(UICharacterResult.AssetPath, new UICharacterResult.Param(characterId, null));
    }
}
