/*
 * Local position, rotation and scale are the stored state; world values are derived from them on
 * demand. Setters write a local value and call MarkDirty, which flags the subtree, and the next
 * read of a world value calls Refresh, which rebuilds the chain upward as far as the nearest clean
 * ancestor. World-space setters first convert into the parent's space and then go through the
 * local setters. SetParent keeps the parent link, child lists, scene roots and activation in step,
 * so relinking belongs there rather than in direct edits of the lists.
 */
namespace Brackwater.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale under an optional parent,
/// with children kept in sibling order. World values are cached and refreshed when a
/// placement above them changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// While this is true, the cached matrix and world rotation below are stale. A clean transform
    /// has clean ancestors, and a dirty one has dirty descendants; MarkDirty and Refresh both rely
    /// on that.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    /// <summary>Bumped on every change of this transform or one above it; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public Transform Root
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

    /// <summary>
    /// This is the live list: editing it directly would skip the parent link, the scene update and
    /// MarkDirty.
    /// </summary>
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A view of the live list, so a foreach over it throws if its body moves a child in or out.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised because Refresh builds the matrix straight from this value and expects a
            // unit quaternion.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Angles are not stored. The getter derives them from the quaternion, so they may read back as
    /// different numbers for the same rotation.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }

        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // The parent's inverse matrix carries the world point into parent space. With an
                // unrotated parent at (10,0,0) and scale 2, world (14,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
            }
            else
            {
                // World rotation is parent * local, so multiplying by the parent's inverse on the
                // left leaves the local part.
                LocalRotation = Quaternion.Inverse(_parent.Rotation) * Quaternion.Normalize(value);
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplies scales axis by axis up the chain and ignores rotations: X scale 2 under a
            // parent with X scale 3 gives 6.
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Points take scale, rotation and position; directions, below, take rotation only. Unrotated
    /// at (5,0,0) with scale 2, the point (1,0,0) becomes (7,0,0), while the direction (1,0,0)
    /// stays as it is.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis toward a point.</summary>
    public void LookAt(Vector3 point) => LookAt(point, MathX.Up);

    public void LookAt(Vector3 point, Vector3 up)
    {
        var dir = point - Position;
        // The threshold is on squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation is left alone.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(dir, up);
        }
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// The new turn is the right-hand factor, so it is applied first and acts about the transform's
    /// own axes. RotateAround puts its turn on the left to act about a world axis.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Rotates the offset from the pivot, then adds the pivot back. A half turn about Y around
        // the origin takes (1,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Moves this transform under a new parent (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == _parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting a transform to itself throws as
        // well. A cycle would make the upward loops here run forever.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot put '{Name}' under its own descendant '{parent!.Name}'");
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // World values must be read before the links change, since they are computed through the
        // old parent.
        if (keepWorldPlacement)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var obj = Object;
        if (_parent is null)
        {
            obj._scene?.RemoveRoot(obj);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        // A new root keeps the scene it has; an object without one joins the scene for new
        // objects.
        if (parent is null)
        {
            (obj._scene ?? SceneManager.ActiveSceneForNewObjects).AddRoot(obj);
            obj._scene ??= SceneManager.ActiveSceneForNewObjects;
        }
        else
        {
            parent._children.Add(this);
            // The whole subtree takes over the parent's scene, even when that is null.
            obj.SetSceneRecursive(parent.Object._scene);
        }

        // Needed after relinking because the cached world values came from the old parent. Without
        // keepWorldPlacement the local values stay, so the object lands at the same offset from
        // its new parent.
        MarkDirty();
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
            // Divides out the new parent's scale per axis: world scale 2 under a parent scale of 4
            // gives local 0.5. An axis where the parent's scale is zero cannot be divided, so it
            // takes the world scale unchanged.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
        }

        HierarchyChanges.Note();
        // Runs last, once links, scene and placement are settled, because activation can depend on
        // the new ancestors.
        obj.RefreshActivation();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }

        // Roots are ordered by their scene; a root without a scene reports 0.
        return Object._scene?.RootIndexOf(Object) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        HierarchyChanges.Note();
        if (_parent is null)
        {
            Object._scene?.MoveRoot(Object, index);
            return;
        }

        var list = _parent._children;
        list.Remove(this);
        // The clamp uses the count after removal, so the index means the final position. Among
        // three children, int.MaxValue clamps to 2, the last place.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by path of child names ("Arm/Hand"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with a matching name wins and there is no backtracking: if the first
            // "Arm" has no "Hand", a second "Arm" is not tried.
            foreach (var c in t._children)
            {
                if (c.Name == part)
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

    /// <summary>A descendant with the name anywhere below this transform (depth first), or null.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child is tested before its own subtree, and that subtree before the next sibling.
        // The transform itself is not a candidate.
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }

            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, because the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Unlinks from a parent only; a root's entry in its scene is not touched here.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
            HierarchyChanges.Note();
        }
    }

    /// <summary>Colliders on this transform; each is told when it moves, so physics re-reads only what moved.</summary>
    internal List<Physics.Collider>? _colliders;

    private void MarkDirty()
    {
        Version++;
        // Colliders are told before the early return below, so they hear of each move even when
        // nobody has read the world values in between.
        var watching = _colliders;
        if (watching is not null)
        {
            for (int i = 0; i < watching.Count; i++)
            {
                watching[i].NoteMoved();
            }
        }

        // A dirty transform's descendants are dirty too (they can only be cleaned through it),
        // so an already dirty subtree needs no second walk: its versions moved when it got dirty.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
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

        // Scale, then rotation, then translation, written straight into one matrix: the same
        // numbers the three-matrix product gives, without its two full multiplications.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        // Vectors are rows here, so scaling the first three rows applies scale before rotation,
        // and the fourth row holds the translation.
        local.M11 *= s.X;
        local.M12 *= s.X;
        local.M13 *= s.X;
        local.M21 *= s.Y;
        local.M22 *= s.Y;
        local.M23 *= s.Y;
        local.M31 *= s.Z;
        local.M32 *= s.Z;
        local.M33 *= s.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            var parent = _parent;
            // The parent must be current before its matrix is used. This also keeps the rule that
            // a clean transform has clean ancestors.
            parent.Refresh();
            _localToWorld = local * parent._localToWorld;
            // Rotation is composed from quaternions because the matrix also carries scale.
            // Normalising stops rounding errors from building up along deep chains.
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }

        _dirty = false;
    }
}
