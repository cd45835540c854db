/*
 * Keeps each object's pose as local position, rotation and scale, and works out the world matrix
 * and rotation from them only when they are read. Setters store local values, converting world
 * input through the parent first, then MarkDirty flags this node and its subtree. A world read
 * calls Refresh, which refreshes the ancestors first and clears the flag. A clean node therefore
 * has only clean ancestors, and both methods rely on that. SetParent changes both sides of the
 * parent and child link together and keeps the Runtime's list of roots in step.
 */
using System.Collections;

namespace SmashHeat.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with the world pose
/// derived lazily. Children keep their order.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    [NonSerialized] private readonly List<Transform> _children = new();
    [NonSerialized] private Transform? _parent;
    [NonSerialized] private Vector3 _localPosition;
    [NonSerialized] private Quaternion _localRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _localScale = Vector3.One;
    [NonSerialized] private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    [NonSerialized] private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first world read builds the matrix. While it is set, the cached matrix
    /// and world rotation must not be used without Refresh.
    /// </summary>
    [NonSerialized] private bool _dirty = true;

    /// <summary>Counts changes of this transform's world pose; physics uses it to notice moves made by code.</summary>
    internal int _version;

    /// <summary>Counts changes of parents anywhere; physics uses it to know which body carries a collider without walking up each step.</summary>
    internal static int HierarchyVersion;

    /// <summary>The object's UI rectangle, if it has one: the layout asks for it at every node of every frame.</summary>
    [NonSerialized] internal UI.RectTransform? _rect;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        // A parent at (10,0,0) with scale 2 turns world (14,0,0) into local (2,0,0).
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Undoing the parent's rotation on the left leaves the local part, the reverse of the
        // product built in Refresh.
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// Multiplies local scales axis by axis up the chain, ignoring rotations: 3 under a parent of 2
    /// gives 6. Under a rotated parent with uneven scale this only approximates the matrix.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix that cannot be inverted, such as one with a zero scale
    /// axis, yields identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        // Writes both fields directly so that the pair costs one MarkDirty and one version step.
        _localPosition = localPos;
        _localRotation = Quaternion.Normalize(localRot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so length is kept. TransformVector also applies scale, and
    /// TransformPoint adds position too: under scale 2, (1,0,0) stays length 1 here but becomes
    /// length 2 there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>
    /// Moves in world units either way; the object's own scale does not stretch the step.
    /// </summary>
    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Quaternion.Euler(eulerDegrees);
        if (relativeToSelf)
        {
            // In a quaternion product the right factor acts first, so q on the right turns about
            // the object's own axes, and q on the left, below, about the world axes.
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        // The limit is on squared length, so a target within about 0.000001 units gives no usable
        // direction and the rotation stays as it is.
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = Quaternion.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Reparents this transform, keeping the world pose when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        // Walks up from the new parent, itself included, before anything is changed, so a refused
        // move leaves the tree intact. A cycle would make root, lossyScale and Refresh run without
        // end.
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{name}\" to its own descendant \"{newParent!.name}\".");
            }
        }

        // These must be read while the old parent is still linked, since all three go through it.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        if (_parent is not null)
        {
            Runtime.RemoveReference(_parent._children, this);
        }
        else
        {
            Runtime.RemoveRoot(gameObject);
        }

        _parent = newParent;
        HierarchyVersion++;
        if (newParent is not null)
        {
            newParent._children.Add(this);
        }
        else
        {
            Runtime.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world 6 under a parent of 2 becomes 3. An axis
            // where the parent is 0 takes the world scale, avoiding a division by zero.
            _localScale = new Vector3(
                parentScale.X == 0f ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0f ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0f ? worldScale.Z : worldScale.Z / parentScale.Z);
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            MarkDirty();
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }

        // Needed even when the local values are kept, because the same local pose now means
        // another world pose.
        MarkDirty();
        var go = gameObject;
        // An object is active in the hierarchy only if its own flag is set and its parent, if any,
        // is active there too.
        Runtime.RefreshActive(go, go._activeSelf && (newParent is null || newParent.gameObject._activeInHierarchy));
    }

    public int GetSiblingIndex() => _parent is null ? Runtime.RootIndex(gameObject) : Runtime.IndexOfReference(_parent._children, this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        Runtime.RemoveReference(_parent._children, this);
        // Clamped after the removal, so Count is the end position: with four siblings, three
        // remain and int.MaxValue becomes 3, which appends.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children only and the first match is final: if two
        // children are called "a" and only the second holds "b", "a/b" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds the first descendant with this name at any depth.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var child in _children)
        {
            if (child.name == childName)
            {
                return child;
            }

            // Searches a child's whole subtree before its next sibling, so a deep match under the
            // first child wins over a direct second child.
            var found = child.FindDeep(childName);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This transform and every descendant, depth first, active or not.</summary>
    public IEnumerable<Transform> DepthFirst()
    {
        yield return this;
        // Indexing with a fresh Count lets children be added or removed during the walk without an
        // exception, though a removal can shift one past the index.
        for (var i = 0; i < _children.Count; i++)
        {
            foreach (var t in _children[i].DepthFirst())
            {
                yield return t;
            }
        }
    }

    public void DetachChildren()
    {
        while (_children.Count > 0)
        {
            // SetParent takes the child out of this list, which is what ends the loop.
            _children[^1].SetParent(null, true);
        }
    }

    /// <summary>
    /// Yields direct children only. A plain foreach uses this struct enumerator without allocating;
    /// changing the child list meanwhile throws.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();

    /// <summary>
    /// The live list, not a copy: edits here bypass the parent link and the dirty flag.
    /// </summary>
    internal List<Transform> ChildList => _children;

    internal void RemoveChildLink(Transform child) => Runtime.RemoveReference(_children, child);

    /// <summary>
    /// Clears only the child's side; the parent's list is handled by RemoveChildLink.
    /// </summary>
    internal void ClearParentLink()
    {
        _parent = null;
        HierarchyVersion++;
    }

    private void MarkDirty()
    {
        _version++;
        // If already dirty, the subtree is dirty too, so the walk can stop. Two moves with no read
        // between them raise this version twice but a descendant's once.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Matrices apply left to right: scale, rotation, translation, then the parent's matrix.
        // Quaternions apply right to left, so the parent's rotation stands on the left below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }

        _dirty = false;
    }
}
