/*
 * Shows the player's current character above a list of the character rows, and stores a new
 * choice. OnCreated shows the banner, binds this screen to the out-game event call, draws the
 * stored character and creates the items. A tap on an item broadcasts Select with its id, and the
 * binding brings that to SelectCharacter, which redraws, stores the choice and plays the hop.
 * OnDestroy releases the binding and hides the banner if this screen showed it.
 */
using Engine;
using Engine.Animation;
using Engine.UI;
using Tessel.Caller;

namespace App.Profile;

/// <summary>The character choice: the chosen character large, and one item per character, locked ones dark.</summary>
public sealed partial class UICharacterSelect : AppUI<UICharacterSelect.Param>
{
    public const string AssetPath = "UI/OutGame/UICharacterSelect";

    private Animator? m_Animator;
    private Image? m_CharacterIcon;
    private Text? m_CharacterName;
    private Transform? m_ScrollContentsRoot;
    private Button? m_CloseButton;
    private EventHandle? m_EventHandle;
    /// <summary>
    /// Set only when this screen showed the banner, so OnDestroy does not hide one it never asked
    /// for.
    /// </summary>
    private bool m_IsBannerShown;
    private readonly List<UICharacterSelectItem> m_Items = [];

    public Animator? Animator { get => m_Animator; set => m_Animator = value; }

    public Image? CharacterIcon { get => m_CharacterIcon; set => m_CharacterIcon = value; }

    public Text? CharacterName { get => m_CharacterName; set => m_CharacterName = value; }

    public Transform? ScrollContentsRoot { get => m_ScrollContentsRoot; set => m_ScrollContentsRoot = value; }

    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }

    /// <summary>The items in table order.</summary>
    public IReadOnlyList<UICharacterSelectItem> Items => m_Items;

    [Handle(UICharacterSelectItem.Event.Select)]
    public void SelectCharacter(int characterId)
    {
        // SetCharacter only draws. Storing and animating stay in this method, so OnCreated can
        // show the current character without saving it again or playing the hop.
        SetCharacter(characterId);
        DataAccess.User?.ChangePlayer(characterId);
        m_Animator?.Play(AnimationName.Change);
    }

    public void SetCharacter(int characterId)
    {
        var row = DataAccess.Master?.Find<CharacterMasterData>(characterId);
        if (m_CharacterIcon is not null)
        {
            m_CharacterIcon.Sprite = UIUserInfo.CharacterSprite(characterId);
        }

        if (m_CharacterName is not null)
        {
            // An id without a row gives an empty name, and CharacterSprite gives no picture for
            // it, so nothing of the previous character remains.
            m_CharacterName.Value = row?.GetName() ?? string.Empty;
        }
    }

    /// <summary>
    /// The listener is added only if CloseButton is already set when Awake runs.
    /// </summary>
    protected override void Awake() => m_CloseButton?.OnClick.AddListener(Close);

    protected override Task OnCreated(Param? prm)
    {
        if (Game.Ad is { } ad)
        {
            ad.ShowBanner();
            m_IsBannerShown = true;
        }

        if (Game.OutGame is { } outGame)
        {
            m_EventHandle = outGame.EventCall.Bind(this);
        }

        var user = DataAccess.User;
        SetCharacter(user?.CharacterId ?? 0);
        if (m_ScrollContentsRoot is not null)
        {
            foreach (var row in DataAccess.Master?.Get<CharacterMasterData>() ?? [])
            {
                // Without a user each item counts as locked, and a locked item's button is not
                // interactable, so it cannot send Select.
                m_Items.Add(UICharacterSelectItem.Create(m_ScrollContentsRoot, row, user?.IsReleaseCharacter(row.Id) ?? false));
            }
        }

        return base.OnCreated(prm);
    }

    protected override void OnDestroy()
    {
        if (m_IsBannerShown)
        {
            m_IsBannerShown = false;
            Game.Ad?.HideBanner();
        }

        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    protected override void Update() => PlayerScreens.CloseOnEscape(this);

    /// <summary>The animation states the code plays.</summary>
    public static class AnimationName
    {
        public const string Change = "Change";
    }

    /// <summary>The screen takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
