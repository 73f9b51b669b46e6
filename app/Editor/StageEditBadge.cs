using System.Numerics;
using Engine;

namespace App.Editor;

/// <summary>
/// The round badge on an object placed in the editor: a blue disc with a padlock for a fixed part of the board, an
/// orange disc with four arrows for an object the player will have to place. It stays upright and beside the object
/// whichever way the object is turned, and start and goal carry none.
/// </summary>
public sealed class StageEditBadge : Behaviour
{
    /// <summary>Above the objects and hint markers, below the character.</summary>
    public const int SortingOrder = 55;

    /// <summary>Diameter in world units.</summary>
    public const float Size = 0.34f;

    private ShapeRenderer? m_Disc;
    private SpriteRenderer? m_Icon;
    private bool m_IsVisible = true;
    private bool m_HasKind;
    private bool m_HasFollowed;
    private Vector3 m_LastOwnerPosition;

    /// <summary>What the badge shows now; null while hidden.</summary>
    public EditStageObject.Type? Shown { get; private set; }

    public static StageEditBadge Create(Transform owner)
    {
        var go = new GameObject("EditBadge", owner);
        var badge = go.AddComponent<StageEditBadge>();
        badge.m_Disc = go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Circle;
            r.Size = new Vector2(Size, Size);
            r.OutlineWidth = 0.035f;
            r.Shadow = true;
            r.ShadowOffset = new Vector2(0.02f, -0.03f);
            r.SortingOrder = SortingOrder;
        });
        var icon = new GameObject("Icon", go.Transform);
        icon.Transform.LocalScale = new Vector3(Size * 0.62f, Size * 0.62f, 1f);
        badge.m_Icon = icon.AddComponent<SpriteRenderer>(r => r.SortingOrder = SortingOrder + 1);
        go.SetActive(false);
        return badge;
    }

    public static Color ColorOf(EditStageObject.Type type) => type == EditStageObject.Type.Layout ? UIStyle.Blue : UIStyle.Orange;

    /// <summary>Shows the badge for the kind and edit type; start and goal, and objects of no kind, show none.</summary>
    public void Show(StageObjectMasterData? master, EditStageObject.Type type)
    {
        m_HasKind = master is { IsRequired: false };
        Shown = m_HasKind ? type : null;
        if (m_Disc is { } disc)
        {
            disc.Color = ColorOf(type);
            disc.OutlineColor = UIStyle.Outline(ColorOf(type));
        }

        if (m_Icon is { } icon)
        {
            icon.Sprite = type == EditStageObject.Type.Layout ? InGameIcons.Lock : StageEditIcons.Move;
        }

        Apply();
    }

    public void SetVisible(bool visible)
    {
        m_IsVisible = visible;
        Apply();
    }

    /// <summary>Keeps the badge upright at the object's upper right.</summary>
    public void Follow(Vector3 ownerPosition)
    {
        // Most frames nothing moves; setting the pose anyway would re-dirty the badge's transforms every frame.
        if (!GameObject.ActiveSelf || (m_HasFollowed && ownerPosition == m_LastOwnerPosition && Transform.Rotation == Quaternion.Identity))
        {
            return;
        }

        m_HasFollowed = true;
        m_LastOwnerPosition = ownerPosition;
        Transform.SetPositionAndRotation(
            new Vector3(ownerPosition.X + EditStageObject.BadgeOffset.X, ownerPosition.Y + EditStageObject.BadgeOffset.Y, ownerPosition.Z),
            Quaternion.Identity);
    }

    private void Apply()
    {
        var on = m_HasKind && m_IsVisible;
        if (GameObject.ActiveSelf != on)
        {
            GameObject.SetActive(on);
        }

        if (on)
        {
            Follow(Transform.Parent?.Position ?? Vector3.Zero);
        }
    }
}
