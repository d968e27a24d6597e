/*
 * Stores each node's position, rotation and scale relative to its parent, and derives world values
 * by walking up the parent links. Setters funnel into Changed, which marks the whole subtree
 * dirty; the world matrix is then rebuilt lazily on the next read and cached. Parent and child
 * links are kept in step on both sides, while a parentless node is listed among its world's roots
 * instead. Replacement, destruction and cloning use separate internal paths that relink nodes
 * without going through SetParent.
 */
using System.Numerics;

namespace scenelib;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order, and it decides which of several equally named children Find
    /// returns.
    /// </summary>
    private List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _version;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) =>
        index >= 0 && index < _children.Count ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Transform child out of bounds: {index} of {_children.Count}.");

    /// <summary>Bumped whenever this transform or an ancestor changes, so caches know when to rebuild.</summary>
    public int Version => _version;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // The overloaded == also matches a destroyed parent; turning it into a real null lets the
        // reference tests below treat it as "no parent".
        if (parent == null) parent = null;
        if (ReferenceEquals(parent, _parent)) return;
        // The walk starts at the new parent itself, so parenting a node to itself throws too. It
        // runs before any link changes, so a refusal leaves the hierarchy intact.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // World values must be read while the old parent is still linked, because their getters
        // walk up through it.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var world = SceneObject.World;
        if (_parent is not null) _parent._children.Remove(this);
        else world.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else world.AddRoot(SceneObject);

        if (worldPositionStays)
        {
            var parentRot = parent?.Rotation ?? Quaternion.Identity;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of world scale 2 gives local scale 3. An axis on which
            // the parent has scale 0 keeps the world value as its local scale.
            _localScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
        }
        // The order matters: matrices are marked stale before the parent hook can read them, and
        // activation comes last because enable and disable hooks may run there and should see the
        // finished hierarchy.
        Changed();
        OnParentChanged();
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Runs after the parent changed (layout components hook in here).</summary>
    protected virtual void OnParentChanged() { }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? SceneObject.World.RootIndex(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.World.MoveRoot(SceneObject, index); Changed(); return; }
        var list = _parent._children;
        list.Remove(this);
        // The index counts positions after removal: moving A to 2 in A, B, C leaves B, C, then
        // inserts at the end, giving B, C, A. Clamping sends negative values to the front and
        // int.MaxValue to the back.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Changed();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a name or a path "child/grandchild".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Scripts look children up every frame: the path is walked in place, without splitting it into new strings.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            // Empty segments are skipped, so "a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with a matching name is taken and there is no backtracking: if only
            // a second "a" holds "b", then "a/b" returns null.
            foreach (var c in current._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform? ancestor)
    {
        // Starts at this transform, so it counts as its own child; a null ancestor yields false.
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled ancestors.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Vectors are rows here, so factors apply left to right: scale, rotation,
                // translation, then the parent. Point x = 1 with local scale 2 and position 1,
                // under a parent of scale 3 at 10, becomes 3, then 19.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// The inverse of <see cref="LocalToWorldMatrix"/>, built from the inverted parts so that an axis scaled to zero
    /// collapses to zero instead of making the whole matrix singular (flat UI keeps working with a z scale of 0).
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var inverseScale = new Vector3(Reciprocal(_localScale.X), Reciprocal(_localScale.Y), Reciprocal(_localScale.Z));
            var inverseLocal = Matrix4x4.CreateTranslation(-_localPosition)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_localRotation))
                * Matrix4x4.CreateScale(inverseScale);
            // Undoes the parent first, then the local part: 19 becomes (19 - 10) / 3 = 3, then (3
            // - 1) / 2 = 1. Nothing is cached, so each read walks to the root.
            return _parent is null ? inverseLocal : _parent.WorldToLocalMatrix * inverseLocal;
        }
    }

    private static float Reciprocal(float v) => v == 0 ? 0 : 1 / v;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so scale and position leave the vector's length unchanged.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Multiplying on the right applies the new turn first, which makes it a rotation about the
    /// object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Angles.ToQuaternion(eulerDegrees);

    /// <summary>Marks this transform and its subtree changed.</summary>
    protected void Changed()
    {
        _version++;
        _worldDirty = true;
        OnChanged();
        // Recurses even into children already dirty, since their versions must still rise. The
        // list is enumerated directly, so OnChanged overrides further down must not add or remove
        // children of this transform.
        foreach (var c in _children) c.Changed();
    }

    /// <summary>Runs after this transform or an ancestor changed.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Moves hierarchy and local values from the transform this one replaces (a plain transform becoming a UI one).</summary>
    internal void TakeOver(Transform old)
    {
        _parent = old._parent;
        _children = old._children;
        // The old transform gets a fresh list so that the two never share one.
        old._children = new List<Transform>();
        foreach (var c in _children) c._parent = this;
        // Reusing the old slot preserves sibling order. A root needs no such step, because the
        // world lists scene objects rather than transforms.
        if (_parent is not null) _parent._children[_parent._children.IndexOf(old)] = this;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        Changed();
    }

    internal void DetachFromParentForDestroy()
    {
        // Unlike SetParent(null), this neither registers a root nor calls Changed.
        if (_parent is not null) _parent._children.Remove(this);
        _parent = null;
    }

    internal IReadOnlyList<Transform> Children => _children;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _parent = null;
        // A memberwise copy still refers to the original's list; without a new one, AdoptClone
        // would add copies to the original's children.
        _children = new List<Transform>();
        _worldDirty = true;
    }

    /// <summary>
    /// Only links the two sides; OnCloned has already marked the copy's matrix stale, and
    /// activation follows in SceneObject.RefreshAfterClone.
    /// </summary>
    internal void AdoptClone(Transform child) { child._parent = this; _children.Add(child); }
}
