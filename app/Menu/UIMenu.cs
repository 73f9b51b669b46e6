/*
 * Wires the menu's buttons to their actions and ties the advertising banner to the menu's
 * lifetime. Awake attaches the listeners: two push further screens, four leave through MenuUtility
 * and one closes the menu. The banner is shown in OnCreated and hidden in OnDestroy, while Update
 * polls for the escape key.
 */
using Engine.UI;

namespace App.Menu;

/// <summary>The menu: volumes, language, the support mail, the privacy-policy and links pages and the store review.</summary>
public sealed partial class UIMenu : AppUI<UIMenu.Param>
{
    public const string AssetPath = "UI/OutGame/UIMenu";

    /// <summary>
    /// The button fields stay null until BuildLayout sets them through the properties.
    /// </summary>
    private Button? m_OptionButton;
    private Button? m_LanguageButton;
    private Button? m_ContactButton;
    private Button? m_PrivacyPolicyButton;
    private Button? m_RecommendedGameButton;
    private Button? m_ReviewButton;
    private Button? m_CloseButton;

    public Button? OptionButton { get => m_OptionButton; set => m_OptionButton = value; }

    public Button? LanguageButton { get => m_LanguageButton; set => m_LanguageButton = value; }

    public Button? ContactButton { get => m_ContactButton; set => m_ContactButton = value; }

    public Button? PrivacyPolicyButton { get => m_PrivacyPolicyButton; set => m_PrivacyPolicyButton = value; }

    public Button? RecommendedGameButton { get => m_RecommendedGameButton; set => m_RecommendedGameButton = value; }

    public Button? ReviewButton { get => m_ReviewButton; set => m_ReviewButton = value; }

    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }

    protected override void Awake()
    {
        m_OptionButton?.OnClick.AddListener(static () => PlayerScreens.Push(UIMenuOption.AssetPath, new UIMenuOption.Param()));
        m_LanguageButton?.OnClick.AddListener(static () => PlayerScreens.Push(UIMenuLanguage.AssetPath, new UIMenuLanguage.Param()));
        m_ContactButton?.OnClick.AddListener(MenuUtility.OpenMailer);
        // The address is built at the press, not here, so a language changed while the menu is
        // open counts: Japanese gives the "jp" page, any other language "en".
        m_PrivacyPolicyButton?.OnClick.AddListener(MenuUtility.OpenPrivacyPolicy);
        m_RecommendedGameButton?.OnClick.AddListener(MenuUtility.OpenRecommendedGame);
        m_ReviewButton?.OnClick.AddListener(MenuUtility.OpenReview);
        m_CloseButton?.OnClick.AddListener(Close);
    }

    protected override Task OnCreated(Param? prm)
    {
        // Without an ad service the banner is skipped and creation goes on.
        Game.Ad?.ShowBanner();
        return base.OnCreated(prm);
    }

    /// <summary>
    /// Undoes the ShowBanner of OnCreated, however the menu came to be destroyed.
    /// </summary>
    protected override void OnDestroy() => Game.Ad?.HideBanner();

    protected override void Update() => PlayerScreens.CloseOnEscape(this);

    /// <summary>The menu takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
