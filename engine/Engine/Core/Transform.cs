/*
 * Keeps the parent and child links of the hierarchy and turns local position, rotation and scale
 * into world values. The local values are the stored truth; both world matrices are caches,
 * rebuilt when read. Setters call Invalidate, which marks this transform and its descendants
 * dirty, and a later read recomputes upwards to the nearest clean ancestor. SetParent changes the
 * links, the scene and the placement together, then lets the GameObject update its active state.
 * RectTransform overrides LocalPosition, so shared code here must go through that property and not
 * its field.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation about the screen axis and scale of an object, relative to its parent.</summary>
public class Transform : Component
{
    /// <summary>
    /// Mirrors m_Parent: SetParent and DetachForDestroy change both ends together.
    /// </summary>
    private readonly List<Transform> m_Children = [];
    private Transform? m_Parent;
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    private Matrix4x4 m_WorldToLocal = Matrix4x4.Identity;
    private bool m_WorldDirty = true;
    /// <summary>
    /// Separate from the world flag, so the inversion is paid for only when someone asks for the
    /// inverse.
    /// </summary>
    private bool m_InverseDirty = true;

    /// <summary>Raised (rarely) when this transform's own local values are set; physics listens to move bodies.</summary>
    internal int ChangeStamp { get; private set; }

    public Transform? Parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public int ChildCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    public IReadOnlyList<Transform> Children => m_Children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null)
            {
                t = t.m_Parent;
            }

            return t;
        }
    }

    /// <summary>Index among the parent's children (its drawing order among siblings).</summary>
    public int SiblingIndex
    {
        // A root takes its index from the scene's root list, or 0 when it has no scene.
        get => m_Parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : m_Parent.m_Children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (m_Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }

        EngineRuntime.NoteUIChange();
        var list = m_Parent.m_Children;
        list.Remove(this);
        // The count is read after the removal, so with three children int.MaxValue clamps to 2,
        // the last place. The index means the final position: moving a to 1 in a, b, c gives b, a,
        // c.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public virtual Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation about the screen axis in degrees, from 0 up to 360.</summary>
    public float LocalEulerZ
    {
        get => Mathf.EulerZ(m_LocalRotation);
        set => LocalRotation = Mathf.RotationZ(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor applies first: with scale 2
    /// and position 10, a local x of 1 becomes 2 and then 12.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (m_WorldDirty)
            {
                // Reading the parent's property cleans it first, so a clean transform never hangs
                // below a dirty one; InvalidateWorld relies on that.
                m_LocalToWorld = m_Parent is null ? LocalMatrix : LocalMatrix * m_Parent.LocalToWorldMatrix;
                m_WorldDirty = false;
                m_InverseDirty = true;
            }

            return m_LocalToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>, kept until the transform or one above it moves.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Must be read before the flag is tested: InvalidateWorld marks only the world matrix,
            // and it is this read that marks the inverse as stale.
            var m = LocalToWorldMatrix;
            if (m_InverseDirty)
            {
                // A zero scale on any axis has no inverse; identity is used then, and world points
                // pass through unchanged.
                m_WorldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                m_InverseDirty = false;
            }

            return m_WorldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (m_Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // Under a parent at x 10 with scale 2, a world x of 14 is stored as local 2.
                LocalPosition = Vector3.Transform(value, m_Parent.WorldToLocalMatrix);
            }
        }
    }

    public Quaternion Rotation
    {
        get => m_Parent is null ? m_LocalRotation : Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        // Solves parent * local = value for the local rotation; the order matters, as quaternion
        // products do not commute.
        set => LocalRotation = m_Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(m_Parent.Rotation) * value);
    }

    /// <summary>World rotation about the screen axis in degrees, from 0 up to 360.</summary>
    public float EulerZ
    {
        get => Mathf.EulerZ(Rotation);
        set => Rotation = Mathf.RotationZ(value);
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale => m_Parent is null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so position and scale have no effect and the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Moves this transform under another parent (or to the scene root). With worldPositionStays the world placement
    /// is kept by recomputing the local values; otherwise the local values are kept and the world placement changes.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again also leaves the sibling order alone.
        if (ReferenceEquals(parent, m_Parent))
        {
            return;
        }

        // A loop in the links would make Root and the matrix reads run forever. Testing before
        // anything changes leaves the hierarchy intact when this throws; it also catches a
        // transform given itself.
        for (var p = parent; p is not null; p = p.m_Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("Cannot parent '" + Name + "' under its own descendant '" + parent!.Name + "'");
            }
        }

        // Taken before unlinking, because these are computed through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        EngineRuntime.NoteUIChange();

        var oldParent = m_Parent;
        if (oldParent is not null)
        {
            oldParent.m_Children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        m_Parent = parent;
        if (parent is not null)
        {
            parent.m_Children.Add(this);
            GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            // A detached child becomes a root of the scene it is in; the active scene serves only
            // an object that has none.
            var scene = GameObject.Scene ?? EngineRuntime.CurrentOrNull?.ActiveScene;
            scene?.AddRoot(GameObject);
            GameObject.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives 0.5. An axis where the parent is 0
            // cannot be divided and takes the world scale as it is.
            m_LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            m_LocalRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            InvalidateWorld();
            // Needs m_Parent to be the new one already: the point is converted into its space, and
            // a RectTransform solves its anchored position against its rectangle.
            Position = worldPos;
        }
        else
        {
            Invalidate();
        }

        // Last, so the enable and disable calls it may trigger see finished links, scene and
        // placement.
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Each part names a direct child of the match before it, so "Body/Arm" looks for Arm only
    /// under the first child called Body.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.m_Children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    /// <summary>Depth-first search of the hierarchy below for an object with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in m_Children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }

            // A branch is searched to its end before the next sibling, so a deep match in the
            // first child beats a direct match in the second.
            var d = c.FindDeep(name);
            if (d is not null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>
    /// Also true for the transform itself, as the walk starts there.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    private protected void Invalidate()
    {
        // Counts changes to this transform's own values; movement inherited from an ancestor goes
        // through InvalidateWorld and leaves the stamp alone.
        ChangeStamp++;

        // World objects move every step without touching the UI; a canvas under one is put back by its fitting.
        if (this is RectTransform)
        {
            EngineRuntime.NoteUIChange();
        }

        InvalidateWorld();
    }

    private protected void InvalidateWorld()
    {
        // A dirty transform's descendants are dirty too: reading a child recomputes its parents first.
        if (m_WorldDirty)
        {
            return;
        }

        // Repeated moves without a read in between walk the descendants only once.
        m_WorldDirty = true;
        foreach (var c in m_Children)
        {
            c.InvalidateWorld();
        }
    }

    /// <summary>
    /// Does less than SetParent(null): the object joins no root list and gets no active update, as
    /// it is being destroyed.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (m_Parent is not null)
        {
            EngineRuntime.NoteUIChange();
            m_Parent.m_Children.Remove(this);
            m_Parent = null;
        }
    }
}
