using System.Globalization;
using Engine;
using Engine.UI;

namespace App.StageList;

/// <summary>One stage of the list: its number on a button of its group's colour, a crown once cleared, a lock until playable.</summary>
public sealed partial class UIStageSelectItem : Behaviour
{
    public const string AssetPath = "UI/OutGame/UIStageSelectItem";

    private Text? m_StageIndexText;
    private CustomButton? m_SelectButton;
    private GameObject? m_CrownObject;
    private StageListMasterData? m_ItemData;

    public enum Event
    {
        StartInGame = 0,
    }

    public Text? StageIndexText { get => m_StageIndexText; set => m_StageIndexText = value; }

    public CustomButton? SelectButton { get => m_SelectButton; set => m_SelectButton = value; }

    public GameObject? CrownObject { get => m_CrownObject; set => m_CrownObject = value; }

    /// <summary>The face the group colour is painted on (the house draws its buttons, so a colour stands for a sprite).</summary>
    public Image? ButtonFace { get; set; }

    public StageListMasterData? ItemData => m_ItemData;

    public bool IsPlayable => m_SelectButton?.Button.Interactable ?? false;

    public bool IsCrowned => m_CrownObject?.ActiveSelf ?? false;

    public static UIStageSelectItem Create(Transform parent, StageListMasterData itemData, bool canPlay, bool cleared)
    {
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath), parent, false);
        var item = go.GetComponent<UIStageSelectItem>() ?? throw new InvalidOperationException("template '" + AssetPath + "' has no UIStageSelectItem");
        item.Initialize(itemData, canPlay, cleared);
        return item;
    }

    public void Initialize(StageListMasterData itemData, bool canPlay, bool cleared)
    {
        m_ItemData = itemData;
        if (m_StageIndexText is not null)
        {
            m_StageIndexText.Value = itemData.Id.ToString(CultureInfo.InvariantCulture);
            m_StageIndexText.OutlineColor = UIStyle.Outline(itemData.GetGroupColor());
        }

        if (ButtonFace is not null)
        {
            ButtonFace.Color = itemData.GetGroupColor();
            ButtonFace.OutlineColor = UIStyle.Outline(itemData.GetGroupColor());
        }

        if (m_SelectButton?.Button.Image is { } side)
        {
            side.Color = UIStyle.Outline(itemData.GetGroupColor());
        }

        m_SelectButton?.SetInteractable(canPlay);
        m_CrownObject?.SetActive(cleared);
    }

    protected override void Awake() => m_SelectButton?.Button.OnClick.AddListener(OnClick);

    // A second tap on the same item while the first one is starting the stage does nothing.
    private void OnClick()
    {
        m_SelectButton?.Button.OnClick.RemoveListener(OnClick);
        if (m_ItemData is not null)
        {
            Game.OutGame?.EventCall.Broadcast(Event.StartInGame, m_ItemData);
        }
    }
}
