using Engine;
using Engine.UI;

namespace App.Profile;

/// <summary>One character of the select screen: its picture and name, a near-black silhouette with a grey name while locked.</summary>
public sealed partial class UICharacterSelectItem : Behaviour
{
    public const string AssetPath = "UI/OutGame/UICharacterSelectItem";

    public static readonly Color UnreleaseIconColor = new(0.1f, 0.1f, 0.1f, 1f);

    /// <summary>The name of a locked character, on a dark plate.</summary>
    public static readonly Color UnreleaseNameColor = new(0.5f, 0.5f, 0.5f, 1f);

    private Image? m_Icon;
    private Image? m_RootName;
    private Text? m_CharacterName;
    private Button? m_SelectButton;
    private CharacterMasterData? m_ItemData;

    public enum Event
    {
        Select = 0,
    }

    public Image? Icon { get => m_Icon; set => m_Icon = value; }

    public Image? RootName { get => m_RootName; set => m_RootName = value; }

    public Text? CharacterName { get => m_CharacterName; set => m_CharacterName = value; }

    public Button? SelectButton { get => m_SelectButton; set => m_SelectButton = value; }

    /// <summary>The plate's own paint, which the white or grey of the item tints as a sprite would be tinted.</summary>
    public Color NamePlateColor { get; set; } = UIStyle.Blue;

    public CharacterMasterData? ItemData => m_ItemData;

    /// <summary>The tint of the plate and the name: white for an unlocked character, grey for a locked one.</summary>
    public Color NameTint { get; private set; } = Color.White;

    public static UICharacterSelectItem Create(Transform parent, CharacterMasterData itemData, bool isRelease)
    {
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath), parent, false);
        var item = go.GetComponent<UICharacterSelectItem>() ?? throw new InvalidOperationException("template '" + AssetPath + "' has no UICharacterSelectItem");
        item.Initialize(itemData, isRelease);
        return item;
    }

    public void Initialize(CharacterMasterData itemData, bool isRelease)
    {
        m_ItemData = itemData;
        if (m_Icon is not null)
        {
            m_Icon.Sprite = UIUserInfo.CharacterSprite(itemData.Id);
            m_Icon.Color = isRelease ? Color.White : UnreleaseIconColor;
        }

        var nameColor = isRelease ? Color.White : UnreleaseNameColor;
        NameTint = nameColor;
        if (m_RootName is not null)
        {
            // A locked name is grey on a dark plate, like the silhouette above it; grey on a dimmed orange plate
            // could not be read.
            m_RootName.Color = isRelease ? NamePlateColor : UIStyle.Ink.Darken(0.35f);
            m_RootName.OutlineColor = UIStyle.Outline(m_RootName.Color);
        }

        if (m_CharacterName is not null)
        {
            m_CharacterName.Value = itemData.GetName() ?? string.Empty;
            m_CharacterName.Color = nameColor;
            m_CharacterName.OutlineColor = isRelease ? UIStyle.Ink : null;
        }

        if (m_SelectButton is not null)
        {
            m_SelectButton.Interactable = isRelease;
        }
    }

    protected override void Awake() => m_SelectButton?.OnClick.AddListener(OnClick);

    private void OnClick()
    {
        if (m_ItemData is not null)
        {
            Game.OutGame?.EventCall.Broadcast(Event.Select, m_ItemData.Id);
        }
    }
}
