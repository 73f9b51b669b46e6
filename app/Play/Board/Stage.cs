using System.Globalization;
using Engine;
using Tessel.Caller;

namespace App.Play.Board;

/// <summary>
/// One loaded board: its background, fixed objects, the objects the player must place with their hint markers, and
/// the character's start point. Official boards come from their board file; player-made ones from a stage record.
/// </summary>
public sealed partial class Stage
{
    public const string SrageAssetPathFormat = "InGame/Stage/Stage_{0:D4}";

    public const string BgAssetPathFormat = "InGame/Bg/Bg_{0:D4}";

    private Transform? m_RequiredObjectsRoot;
    private Transform? m_LayoutObjectsRoot;
    private Transform? m_InventoryObjectsRoot;
    private Transform? m_HintObjectsRoot;
    private Transform? m_StartPoint;
    private StageObject[] m_InventoryObjects = [];
    private GameObject[] m_HintObjects = [];
    private EventHandle? m_EventHandle;
    private readonly List<StageObject> m_EditObjectList = [];

    public Transform RequiredObjectsRoot
    {
        get => m_RequiredObjectsRoot ?? Transform;
        set => m_RequiredObjectsRoot = value;
    }

    public Transform LayoutObjectsRoot
    {
        get => m_LayoutObjectsRoot ?? Transform;
        set => m_LayoutObjectsRoot = value;
    }

    public Transform InventoryObjectsRoot
    {
        get => m_InventoryObjectsRoot ?? Transform;
        set => m_InventoryObjectsRoot = value;
    }

    public Transform HintObjectsRoot
    {
        get => m_HintObjectsRoot ?? Transform;
        set => m_HintObjectsRoot = value;
    }

    /// <summary>Where the character starts.</summary>
    public Transform StartPoint
    {
        get => m_StartPoint ?? Transform;
        set => m_StartPoint = value;
    }

    /// <summary>The objects the player must place, in inventory order.</summary>
    public IReadOnlyList<StageObject> InventoryObjects => m_InventoryObjects;

    /// <summary>One hint marker per inventory object, in the same order.</summary>
    public IReadOnlyList<GameObject> HintObjects => m_HintObjects;

    /// <summary>The stage master row of an official board; null for a board built from a record.</summary>
    public StageMasterData? Master { get; private set; }

    internal void SetContent(StageObject[] inventoryObjects, GameObject[] hintObjects)
    {
        m_InventoryObjects = inventoryObjects;
        m_HintObjects = hintObjects;
    }

    public static string GetAssetPath(int stageId) => string.Format(CultureInfo.InvariantCulture, SrageAssetPathFormat, stageId);

    public static string GetBgAssetPath(int bgId) => string.Format(CultureInfo.InvariantCulture, BgAssetPathFormat, bgId);

    /// <summary>The editor keeps every placed object pickable by handing the touch surface a copy of its list.</summary>
    public void AddEditObject(StageObject obj)
    {
        m_EditObjectList.Add(obj);
        m_InventoryObjects = [.. m_EditObjectList];
    }

    public void RemoveEditObject(StageObject obj)
    {
        m_EditObjectList.Remove(obj);
        m_InventoryObjects = [.. m_EditObjectList];
    }

    public void ClearEditObjects()
    {
        m_EditObjectList.Clear();
        m_InventoryObjects = [];
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay()
    {
        foreach (var hint in m_HintObjects)
        {
            if (hint)
            {
                hint.SetActive(false);
            }
        }
    }

    /// <summary>Shows the first <paramref name="count"/> hint markers and hides the rest.</summary>
    [Handle(InGame.Event.Hint)]
    public void OnHint(int count)
    {
        for (var i = 0; i < m_HintObjects.Length; i++)
        {
            if (m_HintObjects[i])
            {
                m_HintObjects[i].SetActive(i < count);
            }
        }
    }

    private void Subscribe()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
    }
}
