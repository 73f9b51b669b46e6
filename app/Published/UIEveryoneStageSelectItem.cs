using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Published;

/// <summary>One published stage in the browser: number, title, author, a button in its difficulty's colour, a crown once cleared.</summary>
public sealed partial class UIEveryoneStageSelectItem : Behaviour
{
    public const string AssetPath = "UI/OutGame/UIEveryoneStageSelectItem";
    public const string StageNumberFormat = "No. {0}";

    private Text? m_StageNumber;
    private Text? m_Title;
    private Text? m_UserName;
    private Button? m_SelectButton;
    private GameObject? m_CrownObject;
    private Color[] m_ButtonSprites = [UIStyle.Green, UIStyle.Yellow, UIStyle.Red];
    private Param? m_Param;

    public enum Event
    {
        Play = 0,
    }

    public Text? StageNumber { get => m_StageNumber; set => m_StageNumber = value; }

    public Text? Title { get => m_Title; set => m_Title = value; }

    public Text? UserName { get => m_UserName; set => m_UserName = value; }

    public Button? SelectButton { get => m_SelectButton; set => m_SelectButton = value; }

    public GameObject? CrownObject { get => m_CrownObject; set => m_CrownObject = value; }

    /// <summary>One look per difficulty group, indexed by group id minus 1 (the house paints its buttons, so a colour stands for a sprite).</summary>
    public Color[] ButtonSprites { get => m_ButtonSprites; set => m_ButtonSprites = value ?? []; }

    /// <summary>The face the group's look is painted on.</summary>
    public Image? ButtonFace { get; set; }

    public Param? Data => m_Param;

    public bool IsCrowned => m_CrownObject?.ActiveSelf ?? false;

    public static UIEveryoneStageSelectItem Create(Transform parent, Param param)
    {
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath), parent, false);
        var item = go.GetComponent<UIEveryoneStageSelectItem>() ?? throw new InvalidOperationException("template '" + AssetPath + "' has no UIEveryoneStageSelectItem");
        item.UpdateData(param);
        return item;
    }

    public void UpdateData(Param param)
    {
        ArgumentNullException.ThrowIfNull(param);
        m_Param = param;
        var row = param.MasterData;
        if (m_StageNumber is not null)
        {
            m_StageNumber.Value = string.Format(CultureInfo.InvariantCulture, StageNumberFormat, row.Id);
        }

        if (m_Title is not null)
        {
            m_Title.Value = row.Title ?? string.Empty;
        }

        if (m_UserName is not null)
        {
            m_UserName.Value = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("OUTGAME_EVERYONESTAGE_ITEM_AUTHOR_FORMAT"), row.UserName ?? string.Empty);
        }

        // A group outside the three known ones keeps the look the item had rather than failing the whole list.
        var group = row.GroupId - 1;
        if (group >= 0 && group < m_ButtonSprites.Length)
        {
            var look = m_ButtonSprites[group];
            if (ButtonFace is not null)
            {
                ButtonFace.Color = look;
                ButtonFace.OutlineColor = UIStyle.Outline(look);
            }

            if (m_SelectButton?.Image is { } side)
            {
                side.Color = UIStyle.Outline(look);
            }
        }

        m_CrownObject?.SetActive(param.IsCleared);
    }

    protected override void Awake() => m_SelectButton?.OnClick.AddListener(OnClickPlay);

    private void OnClickPlay()
    {
        if (m_Param is not null)
        {
            Game.OutGame?.EventCall.Broadcast(Event.Play, m_Param.MasterData);
        }
    }

    /// <summary>A row of the browser and whether the player has cleared it.</summary>
    public sealed class Param
    {
        public Param(EveryoneStageMasterData masterData, bool isCleared)
        {
            MasterData = masterData;
            IsCleared = isCleared;
        }

        public EveryoneStageMasterData MasterData { get; }

        public bool IsCleared { get; }
    }
}
