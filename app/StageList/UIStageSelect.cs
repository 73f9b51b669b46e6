using System.Globalization;
using Engine;
using Engine.UI;

namespace App.StageList;

/// <summary>
/// The official stage list: a scrolling grid of numbered stages coloured by group, crowned when cleared and locked
/// until playable. It reopens where the player left it when coming back from a stage.
/// </summary>
public sealed partial class UIStageSelect : UIScrollList<UIStageSelect.Param>
{
    public const string AssetPath = "UI/OutGame/UIStageSelect";
    public const string ClearStageCountFormat = "{0} / {1}";

    private Text? m_ClearStageCount;
    private Transform? m_ScrollContentsRoot;
    private ScrollRect? m_ScrollRect;
    private Button? m_CloseButton;
    private readonly List<UIStageSelectItem> m_Items = [];

    public Text? ClearStageCount { get => m_ClearStageCount; set => m_ClearStageCount = value; }

    public Transform? ScrollContentsRoot { get => m_ScrollContentsRoot; set => m_ScrollContentsRoot = value; }

    public override ScrollRect? ScrollRect { get => m_ScrollRect; set => m_ScrollRect = value; }

    protected override float RememberedScrollPosition
    {
        get => UserData.StageSelectScrollPosition;
        set => UserData.StageSelectScrollPosition = value;
    }

    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }

    /// <summary>The items in table order.</summary>
    public IReadOnlyList<UIStageSelectItem> Items => m_Items;

    protected override void Awake() => m_CloseButton?.OnClick.AddListener(Close);

    protected override Task OnCreated(Param? prm)
    {
        Game.Ad?.ShowBanner();
        var user = DataAccess.User;
        var rows = DataAccess.Master?.Get<StageListMasterData>() ?? [];
        var clear = user?.ClearStageIndex ?? 0;
        if (m_ClearStageCount is not null)
        {
            m_ClearStageCount.Value = string.Format(CultureInfo.InvariantCulture, ClearStageCountFormat, user?.ClearStageCount ?? 0, rows.Length);
        }

        if (m_ScrollContentsRoot is not null)
        {
            foreach (var row in rows)
            {
                var id = row.Id;
                var cleared = id <= clear && !(user?.IsSkipStage(id) ?? false);
                m_Items.Add(UIStageSelectItem.Create(m_ScrollContentsRoot, row, id <= clear + 1, cleared));
            }
        }

        RestoreScroll();
        return base.OnCreated(prm);
    }

    protected override void OnDestroy() => Game.Ad?.HideBanner();

    // Esc is the desktop's back.
    protected override void Update() => PlayerScreens.CloseOnEscape(this);

    /// <summary>The list takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
