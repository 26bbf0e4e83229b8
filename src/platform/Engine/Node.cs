/*
 * Holds the tree of scene object placements and turns local placement into world placement on
 * demand. Local setters store the value and mark the world caches stale; world getters call
 * EnsureWorld, which climbs to the nearest clean ancestor and composes from there. World setters
 * convert into the parent's space and go through the local setters. A node's _parent and its entry
 * in that parent's _children describe the same link and must change together. SetParent is the
 * checked way to do so, while the Unchecked methods leave cycle checks and scene roots to their
 * caller.
 */
using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>
/// The place of a scene object: parent, ordered children and local position, rotation and scale.
/// World values are cached and recomputed only after a change above or at this node; a dirty node
/// always has dirty descendants, so marking stops at the first node that is dirty already.
/// </summary>
public class Node : Component
{
    Node? _parent;
    readonly List<Node> _children = [];
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    bool _worldDirty = true;
    /// <summary>
    /// Tracked apart from _worldDirty so that the matrix inversion is paid for only when
    /// WorldToLocal is read.
    /// </summary>
    bool _inverseDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;

    public Node? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public Node Root
    {
        get
        {
            var node = this;
            while (node._parent is not null)
                node = node._parent;
            return node;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            SetLocalPositionCore(value);
            // Lets RectNode derive its anchored position from the new value. Code that computes
            // the position from other data calls SetLocalPositionCore instead, so this hook does
            // not overwrite that data.
            OnLocalPositionAssigned();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalizing keeps rounding errors of repeated products from creeping into the matrix
            // as scale.
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the flag test, because a recomputed world matrix sets
            // _inverseDirty.
            EnsureWorld();
            if (_inverseDirty)
            {
                // A zero scale on an axis leaves the matrix without an inverse. Identity then
                // replaces the failed result, so points pass through WorldToLocal unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                    _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // Only the parent's matrix is used, since the local position is expressed in the parent's
        // space. Assigning through LocalPosition also runs the hook for subclasses.
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        // Concatenate applies its first rotation, then its second. World is local followed by
        // parent, so local is world followed by the inverse of the parent.
        set => LocalRotation = _parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>The world scale as the product of the local scales (exact unless rotations skew it).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>
    /// Uses the rotation alone, so translation and scale leave a direction's length and origin
    /// untouched.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// A node counts as a child of itself, which SetParent relies on to refuse a node as its own
    /// parent.
    /// </summary>
    public bool IsChildOf(Node? ancestor)
    {
        if (ancestor is null)
            return false;
        for (var node = this; node is not null; node = node._parent)
        {
            if (ReferenceEquals(node, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>Moves this node under <paramref name="parent"/> (null: to the roots of its scene),
    /// keeping its world placement when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        // Placing a node under its own descendant would close a loop, and the walks in Root and
        // IsChildOf would not end.
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error("Cannot place '" + Name + "' under its own descendant '" + parent.Name + "'");
            return;
        }
        if (parent is not null && parent.IsDestroyRequested)
        {
            Log.Error("Cannot place '" + Name + "' under '" + parent.Name + "', which is being destroyed");
            return;
        }
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        // World values have to be read before the links change, as afterwards they would be
        // computed from the new parent.
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var owner = SceneObject;
        var scene = owner.Scene;
        var previous = _parent;
        // A node without a parent is listed among its scene's roots, so a move takes it out of one
        // list and puts it into the other. A detached object has no scene and is in neither.
        if (previous is null)
            scene?.RemoveRoot(owner);
        else
            previous._children.Remove(this);
        _parent = parent;
        // An object without a scene becomes a root of the engine's current target scene.
        if (parent is null)
            (scene ?? Engine.Current.Scenes.Target).AddRoot(owner);
        else
            parent._children.Add(this);
        // Has to precede the placement step, which reads and writes relative to the new parent.
        MarkWorldDirty();

        if (worldPositionStays)
            KeepWorldPlacement(position, rotation, scale);
        // Lets a RectNode recompute its rectangle against the new parent. Activity and children
        // notices follow once links and placement are set, so the code they reach sees the new
        // tree.
        OnParentChanged();
        owner.RefreshHierarchyActivity();
        previous?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
    }

    /// <summary>
    /// Solves for the local values that give the requested world placement under the current
    /// parent. Scale is divided per axis: world scale 6 under a parent scale of 2 gives a local
    /// scale of 3.
    /// </summary>
    void KeepWorldPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Rotation = rotation;
        var parentScale = _parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        Position = position;
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out, so the value is kept as it is instead of
    /// becoming infinite or NaN.
    /// </summary>
    static float Divide(float value, float by) => by == 0f ? value : value / by;

    public int GetSiblingIndex()
    {
        if (_parent is not null)
            return _parent._children.IndexOf(this);
        // A root asks its scene for its index; a detached object counts as index 0.
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var siblings = _parent._children;
        int from = siblings.IndexOf(this);
        // Clamping lets SetAsLastSibling pass int.MaxValue, and negative values mean the first
        // place.
        int to = Math.Clamp(index, 0, siblings.Count - 1);
        if (from == to)
            return;
        siblings.RemoveAt(from);
        // The index is the place after the move, with the node already removed: moving A in [A, B,
        // C] to 1 gives [B, C], then [B, A, C].
        siblings.Insert(to, this);
        _parent.NotifyChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"); an empty path is this node.</summary>
    public Node? Find(string path)
    {
        // For "a/b" the first turn looks up "a" and leaves "b", the second looks up "b" below it.
        // A missing name makes the node null and ends the loop. A trailing slash is ignored, while
        // a doubled one searches for a child with an empty name.
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0 && node is not null)
        {
            int slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            node = node.FindChild(segment);
        }
        return node;
    }

    /// <summary>
    /// Looks at direct children only; the comparison is exact and case-sensitive, and the first of
    /// equal names in sibling order wins.
    /// </summary>
    Node? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
        {
            if (name.SequenceEqual(child.Name))
                return child;
        }
        return null;
    }

    /// <summary>
    /// This is the live list, not a copy. Changing it directly skips the parent links, the dirty
    /// marks and the notices.
    /// </summary>
    internal List<Node> Children => _children;

    /// <summary>
    /// For a child that has no parent and is not a scene root, such as a freshly cloned one;
    /// behaviours are not notified.
    /// </summary>
    internal void AttachChildUnchecked(Node child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkWorldDirty();
    }

    internal void DetachFromParentUnchecked()
    {
        var previous = _parent;
        if (previous is null)
            return;
        previous._children.Remove(this);
        _parent = null;
        previous.NotifyChildrenChanged();
    }

    /// <summary>Tells the behaviours of this node's object that its children changed.</summary>
    internal void NotifyChildrenChanged()
    {
        if (!IsAttached)
            return;
        var owner = SceneObject;
        // Indexing with a count read on each turn lets a behaviour add components during the
        // notice, which would break a foreach.
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is Behaviour behaviour)
                behaviour.NotifyChildrenChanged();
        }
    }

    /// <summary>Takes over hierarchy and placement of <paramref name="old"/>, which this node replaces on its object.</summary>
    internal virtual void TakePlaceOf(Node old)
    {
        _parent = old._parent;
        // Writing into the old node's slot keeps the sibling order.
        if (_parent is not null)
            _parent._children[_parent._children.IndexOf(old)] = this;
        _children.AddRange(old._children);
        foreach (var child in _children)
            child._parent = this;
        old._children.Clear();
        old._parent = null;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        MarkWorldDirty();
    }

    /// <summary>Copies the local placement of <paramref name="original"/> onto this clone.</summary>
    internal virtual void CopyPlacementFrom(Node original)
    {
        _localPosition = original._localPosition;
        _localRotation = original._localRotation;
        _localScale = original._localScale;
        MarkWorldDirty();
    }

    private protected void SetLocalPositionCore(Vector3 value)
    {
        _localPosition = value;
        MarkWorldDirty();
    }

    /// <summary>Called after code assigned the local position directly.</summary>
    private protected virtual void OnLocalPositionAssigned()
    {
    }

    private protected virtual void OnParentChanged()
    {
    }

    void MarkWorldDirty()
    {
        // Stopping here keeps repeated moves of a large tree cheap: after the first, later ones
        // return at once until a world value is read.
        if (_worldDirty)
            return;
        _worldDirty = true;
        _inverseDirty = true;
        foreach (var child in _children)
            child.MarkWorldDirty();
    }

    void EnsureWorld()
    {
        if (!_worldDirty)
            return;
        // Vectors are rows here, so the leftmost matrix acts first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading LocalToWorld brings the parent up to date, which the direct reads of its
            // rotation and scale fields below depend on. With a parent at x 10 and scale 2, a
            // local x of 1 ends at 12.
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Concatenate(_localRotation, _parent._worldRotation);
            _lossyScale = _localScale * _parent._lossyScale;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }
}
