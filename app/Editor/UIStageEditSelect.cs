using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Editor;

/// <summary>
/// The list of the player's edit slots: the unlocked ones and the next one to unlock, each with its own buttons,
/// a help button that opens the editor's how-to page, and close. It rebuilds itself whenever a slot changes.
/// </summary>
public sealed partial class UIStageEditSelect : AppUI<UIStageEditSelect.Param>
{
    public const string AssetPath = "UI/OutGame/UIStageEditSelect";

    public const string JapaneseHelpPath = "/jp/plinkora/how-to-play-edit/";
    public const string EnglishHelpPath = "/en/plinkora/how-to-play-edit/";

    private Transform? m_ScrollContentsRoot;
    private Button? m_HelpButton;
    private Button? m_CloseButton;
    private EventHandle? m_EventHandle;
    private bool m_IsBannerShown;

    public Transform? ScrollContentsRoot { get => m_ScrollContentsRoot; set => m_ScrollContentsRoot = value; }

    public Button? HelpButton { get => m_HelpButton; set => m_HelpButton = value; }

    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }

    /// <summary>The slots in order, ones on their way out excluded.</summary>
    public IReadOnlyList<UIStageEditSelectItem> Items
    {
        get
        {
            var list = new List<UIStageEditSelectItem>();
            if (m_ScrollContentsRoot is not { } root)
            {
                return list;
            }

            for (var i = 0; i < root.ChildCount; i++)
            {
                var item = root.GetChild(i).GameObject.GetComponent<UIStageEditSelectItem>();
                if (item && !item!.IsDestroyed && !item.GameObject.IsDestroyed)
                {
                    list.Add(item);
                }
            }

            return list;
        }
    }

    /// <summary>The how-to page for a language: the Japanese page for Japanese, the English one for every other.</summary>
    public static string HelpUrl(Uri siteBase, LanguageType language)
    {
        ArgumentNullException.ThrowIfNull(siteBase);
        var path = language == LanguageType.Japanese ? JapaneseHelpPath : EnglishHelpPath;
        return siteBase.AbsoluteUri.TrimEnd('/') + path;
    }

    public void OnClickHelp()
    {
        var site = MenuUtility.HelpSiteBase;
        var user = DataAccess.User;
        if (user is null)
        {
            MenuUtility.OpenLink(HelpUrl(site, LanguageType.English));
            return;
        }

        user.ActionByLanguage(
            () => MenuUtility.OpenLink(HelpUrl(site, LanguageType.Japanese)),
            () => MenuUtility.OpenLink(HelpUrl(site, LanguageType.English)));
    }

    /// <summary>Builds one item per slot from 1 to the number the list shows.</summary>
    public void Initialize()
    {
        var edit = DataAccess.Local?.Find<EditStageData>();
        if (edit is null || m_ScrollContentsRoot is null)
        {
            Debug.LogWarning("[UIStageEditSelect] No edit slots to list: the player's data did not load.");
            return;
        }

        var count = edit.GetMaxEditListCount();
        for (var index = 1; index <= count; index++)
        {
            UIStageEditSelectItem.Create(m_ScrollContentsRoot, index, edit.IsReleaseEditStage(index), edit.IsExistEditStage(index));
        }
    }

    /// <summary>A slot changed: the list is made again from the stored slots.</summary>
    [Handle(UIStageEditSelectItem.Event.Update)]
    public void UpdateEditStage()
    {
        if (m_ScrollContentsRoot is { } root)
        {
            for (var i = root.ChildCount - 1; i >= 0; i--)
            {
                // Detached at once, so the new items line up behind nothing that is going away.
                var child = root.GetChild(i).GameObject;
                child.Transform.SetParent(null, false);
                EngineObject.Destroy(child);
            }
        }

        Initialize();
    }

    protected override void Awake()
    {
        m_HelpButton?.OnClick.AddListener(OnClickHelp);
        m_CloseButton?.OnClick.AddListener(Close);
    }

    protected override Task OnCreated(Param? prm)
    {
        if (Game.Ad is { } ad)
        {
            ad.ShowBanner();
            m_IsBannerShown = true;
        }

        m_EventHandle?.Dispose();
        m_EventHandle = Game.OutGame?.EventCall.Bind(this);
        Initialize();
        TellAboutDamagedStages();
        return base.OnCreated(prm);
    }

    // A slot whose stored text could not be read opens empty; the player hears why once, the first time they look.
    private static void TellAboutDamagedStages()
    {
        var edit = DataAccess.Local?.Find<EditStageData>();
        if (edit is null || edit.DamagedStages.Count == 0 || Game.SystemUI is null)
        {
            return;
        }

        edit.AcknowledgeDamagedStages();
        UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGEEDIT_DAMAGED_TITLE"), TextMasterData.Get("OUTGAME_STAGEEDIT_DAMAGED_MESSAGE"), static () => { });
    }

    // Esc is the desktop's back.
    protected override void Update() => PlayerScreens.CloseOnEscape(this);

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

    /// <summary>The list takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
