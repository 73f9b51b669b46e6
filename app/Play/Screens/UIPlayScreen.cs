using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// The play controls the in-game screen and the editor screen share: a play button that offers play while the
/// board is laid out and stop while it runs, reset and back. The button shows the play icon and picture while it
/// offers play and the stop ones while it offers stop, and its label says what a press will do.
/// </summary>
public abstract class UIPlayScreen<TParam> : AppUI<TParam>
{
    private Button? m_PlayButton;
    private GameObject? m_PlayIcon;
    private GameObject? m_StopIcon;
    private Button? m_BackButton;
    private Button? m_ResetButton;
    private Sprite? m_PlayButtonSprite;
    private Sprite? m_StopButtonSprite;
    private bool m_CanPlay = true;
    private bool m_Wired;

    public Button? PlayButton { get => m_PlayButton; set => m_PlayButton = value; }

    public GameObject? PlayIcon { get => m_PlayIcon; set => m_PlayIcon = value; }

    public GameObject? StopIcon { get => m_StopIcon; set => m_StopIcon = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    public Button? ResetButton { get => m_ResetButton; set => m_ResetButton = value; }

    /// <summary>The play button's look while it offers play; null keeps the button's own picture.</summary>
    public Sprite? PlayButtonSprite { get => m_PlayButtonSprite; set => m_PlayButtonSprite = value; }

    /// <summary>The play button's look while it offers stop.</summary>
    public Sprite? StopButtonSprite { get => m_StopButtonSprite; set => m_StopButtonSprite = value; }

    /// <summary>The play button's label, which says what a press will do.</summary>
    public Text? PlayText { get; set; }

    /// <summary>True while the play button offers play; false while play runs and it offers stop.</summary>
    public bool CanPlay => m_CanPlay;

    /// <summary>Play when the board is laid out, stop while it runs; the button then offers the other.</summary>
    public void OnClickPlay()
    {
        Game.InGame?.EventCall.Broadcast(m_CanPlay ? InGame.Event.Play : InGame.Event.Stop);
        m_CanPlay = !m_CanPlay;
        SetPlayButton();
    }

    /// <summary>
    /// Empties the board. While play runs it is stopped first, so the objects come to rest and the touch surface
    /// leaves play (otherwise it would refuse every touch on the emptied board).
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
    public void OnClear() => OfferPlay();

    /// <summary>The play button offers play, as at the start of a board.</summary>
    protected void OfferPlay()
    {
        m_CanPlay = true;
        SetPlayButton();
    }

    /// <summary>Connects play, reset and back to their buttons, in that order; only the first call does anything.</summary>
    protected void WirePlayButtons()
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
}
