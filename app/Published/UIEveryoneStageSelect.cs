/*
 * Shows the published stages that match a filter tab, in a chosen order, and keeps that choice in
 * UserData rather than in the screen. Selecting a tab or clicking sort first writes the choice to
 * UserData, then runs UpdateItem, which asks GetItemParamList for the rows and spreads them over
 * pooled item objects. OnCreated sets up the banner, event binding, tabs and count, and fills the
 * list before the scroll position is restored. OnDestroy gives back the banner and the event
 * binding.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Published;

/// <summary>
/// The browser of published player stages: six filter tabs, a sort button, the cleared count and a scrolling list
/// whose item objects are reused across tab and order changes. Tab, order and scroll place outlive the screen.
/// </summary>
public sealed partial class UIEveryoneStageSelect : UIScrollList<UIEveryoneStageSelect.Param>
{
    public const string AssetPath = "UI/OutGame/UIEveryoneStageSelect";
    public const string ClearStageCountFormat = "{0} / {1}";

    /// <summary>
    /// A starting size that spares early regrowth, not a limit: the lists grow past 256 rows.
    /// </summary>
    private const int ListCapacity = 256;

    private Text? m_ClearStageCount;
    private Transform? m_ScrollContentsRoot;
    private ScrollRect? m_ScrollRect;
    private Text? m_Message;
    private Button? m_CloseButton;
    private List<UIEveryoneStageSelectTab> m_TabList = [];
    private Button? m_SortButton;
    private Image? m_SortIcon;
    private Text? m_SortText;
    /// <summary>
    /// Held from OnCreated until OnDestroy; it keeps the Handle methods of this screen bound to the
    /// out-game events.
    /// </summary>
    private EventHandle? m_EventHandle;
    /// <summary>
    /// Records that this instance asked for the banner, so OnDestroy hides only what it showed.
    /// </summary>
    private bool m_IsBannerShown;
    /// <summary>
    /// Replaced as a whole on each refresh; entry i is displayed by entry i of m_ItemList.
    /// </summary>
    private List<UIEveryoneStageSelectItem.Param> m_ItemParamList = new(ListCapacity);
    /// <summary>
    /// Only grows: surplus items are deactivated and wait here for a longer tab.
    /// </summary>
    private readonly List<UIEveryoneStageSelectItem> m_ItemList = new(ListCapacity);

    public Text? ClearStageCount { get => m_ClearStageCount; set => m_ClearStageCount = value; }

    public Transform? ScrollContentsRoot { get => m_ScrollContentsRoot; set => m_ScrollContentsRoot = value; }

    public override ScrollRect? ScrollRect { get => m_ScrollRect; set => m_ScrollRect = value; }

    protected override float RememberedScrollPosition
    {
        get => UserData.EveryoneStageSelectScrollPosition;
        set => UserData.EveryoneStageSelectScrollPosition = value;
    }

    public Text? Message { get => m_Message; set => m_Message = value; }

    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }

    /// <summary>The six tabs in tab order.</summary>
    public List<UIEveryoneStageSelectTab> TabList { get => m_TabList; set => m_TabList = value ?? []; }

    public Button? SortButton { get => m_SortButton; set => m_SortButton = value; }

    public Image? SortIcon { get => m_SortIcon; set => m_SortIcon = value; }

    public Text? SortText { get => m_SortText; set => m_SortText = value; }

    /// <summary>Opens the panel that plays a stage from a pasted code.</summary>
    public Button? CodeButton { get; set; }

    /// <summary>Every item object made so far, shown or not.</summary>
    public IReadOnlyList<UIEveryoneStageSelectItem> ItemList => m_ItemList;

    /// <summary>The rows the current tab and order show.</summary>
    public IReadOnlyList<UIEveryoneStageSelectItem.Param> ItemParamList => m_ItemParamList;

    /// <summary>
    /// Reached through the event binding when a tab is selected, and called directly by OnCreated
    /// for the first fill. The tab is stored because OnClickSort reads it back to refresh the same
    /// tab.
    /// </summary>
    [Handle(UIEveryoneStageSelectTab.Event.Select)]
    public void OnSelectTab(EveryoneStageTab tab)
    {
        UserData.CurrentOpenEveryoneStageTab = tab;
        UpdateItem(tab);
    }

    public void OnClickSort()
    {
        // Flip the flag before refreshing, since UpdateItem and GetItemParamList both read it from
        // UserData.
        UserData.EveryoneStageSelectIsDescending = !UserData.EveryoneStageSelectIsDescending;
        UpdateItem(UserData.CurrentOpenEveryoneStageTab);
    }

    /// <summary>The rows of a tab in the remembered order.</summary>
    public static List<UIEveryoneStageSelectItem.Param> GetItemParamList(EveryoneStageTab tab)
    {
        var user = DataAccess.User;
        var rows = DataAccess.Master?.Get<EveryoneStageMasterData>() ?? [];
        var list = new List<UIEveryoneStageSelectItem.Param>(ListCapacity);
        foreach (var row in rows)
        {
            // The cleared state is captured here, so a row shows a later clear only after the list
            // is built again. Without user data every row counts as not cleared.
            list.Add(new UIEveryoneStageSelectItem.Param(row, user?.IsClearedEveryoneStage(row.Id) ?? false));
        }

        var userId = user?.UserId ?? string.Empty;
        list.RemoveAll(p => !Shows(tab, p, userId));

        // The stored flag set lists the smallest id first: the order the table was published in.
        if (UserData.EveryoneStageSelectIsDescending)
        {
            // Ids 3, 1, 2 become 1, 2, 3 here and 3, 2, 1 in the other branch.
            list.Sort(static (a, b) => a.MasterData.Id - b.MasterData.Id);
        }
        else
        {
            list.Sort(static (a, b) => b.MasterData.Id - a.MasterData.Id);
        }

        return list;
    }

    protected override void Awake()
    {
        m_CloseButton?.OnClick.AddListener(Close);
        m_SortButton?.OnClick.AddListener(OnClickSort);
        CodeButton?.OnClick.AddListener(static () => PlayerScreens.Push(UIEveryoneStageCode.AssetPath, new UIEveryoneStageCode.Param()));
    }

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

        for (var i = 0; i < m_TabList.Count; i++)
        {
            // The list index doubles as the enum value, so TabList must be in enum order; the
            // remembered tab alone starts selected.
            m_TabList[i].Initialize((EveryoneStageTab)i, i == (int)UserData.CurrentOpenEveryoneStageTab);
        }

        if (m_ClearStageCount is not null)
        {
            // Counts the whole table whatever the tab, for example "12 / 40", and is written only
            // here, not on tab changes.
            m_ClearStageCount.Value = string.Format(
                CultureInfo.InvariantCulture,
                ClearStageCountFormat,
                DataAccess.User?.ClearEveryoneStageCount ?? 0,
                DataAccess.Count<EveryoneStageMasterData>());
        }

        // Fills the list for the remembered tab; this has to come before RestoreScroll, which
        // needs the content in place to scroll to.
        OnSelectTab(UserData.CurrentOpenEveryoneStageTab);
        RestoreScroll();
        return base.OnCreated(prm);
    }

    protected override void OnDestroy()
    {
        if (m_IsBannerShown)
        {
            // Cleared first, so a repeated call would not hide the banner twice.
            m_IsBannerShown = false;
            Game.Ad?.HideBanner();
        }

        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    protected override void Update() => PlayerScreens.CloseOnEscape(this);

    /// <summary>
    /// Decides whether a tab lists a row. The three difficulty tabs map to groups 1 to 3, so a row
    /// of another group can appear only under the remaining tabs. The All tab has no arm of its own
    /// and takes the default, which lets everything through.
    /// </summary>
    private static bool Shows(EveryoneStageTab tab, UIEveryoneStageSelectItem.Param p, string userId) => tab switch
    {
        EveryoneStageTab.Uncleared => !p.IsCleared,
        EveryoneStageTab.Easy => p.MasterData.GroupId == 1,
        EveryoneStageTab.Normal => p.MasterData.GroupId == 2,
        EveryoneStageTab.Hard => p.MasterData.GroupId == 3,
        EveryoneStageTab.Created => string.Equals(p.MasterData.UserId ?? string.Empty, userId, StringComparison.Ordinal),
        _ => true,
    };

    private void UpdateItem(EveryoneStageTab tab)
    {
        var descending = UserData.EveryoneStageSelectIsDescending;
        if (m_SortIcon is not null)
        {
            // The mark is drawn with its widest bar on top, which stands for the descending flag;
            // a vertical scale of -1 turns it over for the other order.
            m_SortIcon.Transform.LocalScale = descending ? Vector3.One : new Vector3(1f, -1f, 1f);
        }

        if (m_SortText is not null)
        {
            m_SortText.Value = TextMasterData.Get(descending ? "OUTGAME_EVERYONESTAGE_SORT_DESCENDING" : "OUTGAME_EVERYONESTAGE_SORT_ASCENDING");
        }

        m_ItemParamList = GetItemParamList(tab);
        // Reuses existing items by index and creates only the shortfall. With 10 items made and 4
        // rows to show, items 0 to 3 get new data and the loop below hides 4 to 9; with 12 rows,
        // 10 are reused and 2 created.
        for (var i = 0; i < m_ItemParamList.Count; i++)
        {
            if (i < m_ItemList.Count)
            {
                m_ItemList[i].GameObject.SetActive(true);
                m_ItemList[i].UpdateData(m_ItemParamList[i]);
            }
            else if (m_ScrollContentsRoot is not null)
            {
                m_ItemList.Add(UIEveryoneStageSelectItem.Create(m_ScrollContentsRoot, m_ItemParamList[i]));
            }
        }

        for (var i = m_ItemParamList.Count; i < m_ItemList.Count; i++)
        {
            m_ItemList[i].GameObject.SetActive(false);
        }

        if (m_Message is null)
        {
            return;
        }

        // Hidden first, so a text from the previous tab does not linger over a filled list.
        m_Message.GameObject.SetActive(false);
        // The "or" belongs to the pattern, so the empty check applies to both tabs. The other tabs
        // stay blank when they have no rows.
        if (m_ItemParamList.Count == 0 && tab is EveryoneStageTab.Created or EveryoneStageTab.Uncleared)
        {
            m_Message.Value = TextMasterData.Get(tab == EveryoneStageTab.Created ? "OUTGAME_EVERYONESTAGE_MESSAGE" : "OUTGAME_EVERYONESTAGE_ALLCLEAR");
            m_Message.GameObject.SetActive(true);
        }
    }

    /// <summary>The browser takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
