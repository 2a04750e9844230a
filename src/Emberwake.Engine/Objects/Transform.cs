/*
 * Keeps local position, rotation and scale as the stored truth and derives world matrices from
 * them on demand. Each placement change ends in Invalidate, which marks this transform and its
 * whole subtree stale; the next world read runs UpdateWorld, which first brings the parent chain
 * up to date. Parent and child links live here too, while SceneObject keeps the scene, its root
 * list and the active flags. SetParent therefore goes through SceneObject.Reparent, which calls
 * back into AttachTo, and triggers activation only after the placement is settled.
 */
using System.Numerics;

namespace Emberwake.Engine;

/// <summary>
/// Placement of a scene object and its place in the hierarchy. World space is y up, +z forward, +x right;
/// matrices follow System.Numerics' row-vector convention (<c>Vector3.Transform(p, LocalToWorldMatrix)</c>).
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    /// <summary>
    /// Local values are authoritative; the matrices and world rotation below are caches that may be
    /// read only after UpdateWorld.
    /// </summary>
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    /// <summary>
    /// Separate from _worldDirty because the inverse is computed only when asked for, so a current
    /// world matrix can still have a stale inverse.
    /// </summary>
    private bool _inverseDirty = true;

    /// <summary>
    /// Being internal, it also rules out AddComponent&lt;Transform&gt;(), whose new() constraint
    /// needs a public constructor; SceneObject creates its own instance.
    /// </summary>
    internal Transform()
    {
    }

    public Transform? Parent
    {
        get => _parent;
        // Assigning here keeps the world placement; call SetParent with false to keep the local
        // values instead.
        set => SetParent(value, true);
    }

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

    public int ChildCount => _children.Count;

    /// <summary>Increments whenever the world placement of this transform or an ancestor changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// This is the live list, not a copy: changing the hierarchy while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    internal List<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root takes its index from its scene's root list and gives -1 when it belongs to no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent is not null ? _parent._children.IndexOf(this) : SceneObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.SetRootIndex(index);
        }
        else
        {
            var list = _parent._children;
            list.Remove(this);
            // The clamp runs after the removal, against the shortened list: with three siblings
            // Count is now 2, so int.MaxValue becomes 2 and appends.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }

        // Reordering siblings re-sorts ties in execution order into hierarchy order, roots included.
        EngineHost.Current?.Lifecycle.MarkOrderDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        var current = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                // Compares the scene object's name, case-sensitively, and takes the first match in
                // sibling order, active or not. There is no backtracking: if two children are
                // named A and only the second holds B, "A/B" yields null.
                if (child.SceneObject.Name == part)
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

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself; SetParent relies on that to
        // refuse parenting an object under itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (SceneObject._destroying)
        {
            Log.Error("Cannot move {0}: it is being destroyed", SceneObject.Name);
            return;
        }

        // A cycle would make every walk up the parents, and the recursion in Invalidate, run
        // without end.
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error("Cannot parent {0} under its own descendant {1}", SceneObject.Name, parent.SceneObject.Name);
            return;
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        // World values must be read before Reparent, since afterwards the same getters would work
        // through the new parent.
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        SceneObject.Reparent(parent);

        if (worldPositionStays)
        {
            // With the new parent in place, solve for the local values that reproduce the saved
            // world ones. Without worldPositionStays this is skipped, and the unchanged local
            // values now apply in the new parent's space.
            SetLossyScale(scale);
            _localRotation = _parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
            _localPosition = _parent is null ? position : Vector3.Transform(position, _parent.WorldToLocalMatrix);
        }

        Invalidate();

        // Only now: hooks that run on (de)activation see, and may change, the final placement.
        SceneObject.RefreshActivation();
    }

    /// <summary>Sets the local scale that gives this world scale under the current parent (ignoring skew, as <see cref="LossyScale"/> does).</summary>
    internal void SetLossyScale(Vector3 scale)
    {
        // Divides per axis: world scale 6 under a parent scale of 2 gives local 3. Where the
        // parent's scale is practically zero no local value could reach the target, so the
        // requested scale is stored as it is rather than dividing by zero.
        var parentScale = _parent?.LossyScale ?? Vector3.One;
        _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        Invalidate();

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    /// <summary>
    /// Changes only the links, adding the child last. Scene, root list, cached placement and active
    /// flags are left to the caller, as Reparent and SetParent do.
    /// </summary>
    internal void AttachTo(Transform? parent)
    {
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // A subtree attached under an object whose destruction has begun must go with it, so it
        // gets the same marks.
        if (parent is { SceneObject._destroying: true })
        {
            SceneObject.MarkDestroying();
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized on every write, because a non-unit quaternion would bring scaling into
            // the matrix built from it.
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>Degrees, applied z, then x, then y; read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }
        set
        {
            // Converts through the parent's inverse: under an unrotated, unscaled parent at (10,
            // 0, 0), world (12, 0, 0) is stored as (2, 0, 0).
            _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            // World rotation is parent * local, so local is inverse(parent) * world; the order
            // matters because quaternion products do not commute.
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Invalidate();
        }
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents produce.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // LookRotation wants a forward vector, so one is derived: for +x the cross product with +y
        // is +z, the forward that goes with that right.
        set => Rotation = MathEx.LookRotation(Vector3.Cross(value, Vector3.UnitY), Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotation, then translation.
    /// Any other order would let scale or rotation alter the offset.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                // Inversion fails when the matrix is singular, for instance with a zero scale on
                // one axis. Identity then stands in for the unusable result, so world coordinates
                // pass through unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    _worldToLocal = Matrix4x4.Identity;
                }

                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotation only: scale does not change the direction's length.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Vector3.Transform(position, _parent.WorldToLocalMatrix);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }

        // One invalidation covers both values, so the subtree is walked once and Version rises by
        // one, where setting Position and Rotation separately would do it twice.
        Invalidate();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    /// <summary>Moves in world space, or along its own axes when <paramref name="selfSpace"/> is true.</summary>
    public void Translate(Vector3 translation, bool selfSpace = false) =>
        Position += selfSpace ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles in degrees, about its own axes unless <paramref name="selfSpace"/> is false.</summary>
    public void Rotate(Vector3 eulerDegrees, bool selfSpace = true)
    {
        var delta = MathEx.Euler(eulerDegrees);
        if (selfSpace)
        {
            // The right-hand factor applies first, so the turn happens in the object's own axes;
            // in the other branch delta is on the left and turns about the world axes.
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then turns the object by the same rotation: half a
        // turn about y around the origin takes (2, 0, 0) to (-2, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint, Vector3? up = null)
    {
        var direction = worldPoint - Position;
        // The limit is on squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation is kept.
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathEx.LookRotation(direction, up ?? Vector3.UnitY);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    private void Invalidate()
    {
        _worldDirty = true;
        _inverseDirty = true;
        // Counts even when the transform is already stale, so there is no early exit here: a
        // reader comparing Version must notice each change, including several between two world
        // reads.
        Version++;
        foreach (var child in _children)
        {
            child.Invalidate();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        if (_parent is null)
        {
            _localToWorld = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix updates it first, recursively up to the nearest ancestor
            // that is current. Own matrix goes on the left, as points pass through local space
            // before the parent's.
            _localToWorld = LocalMatrix * _parent.LocalToWorldMatrix;
            // Tracked apart from the matrix, which may hold scale and skew that would spoil a
            // rotation extracted from it; normalizing limits drift down deep hierarchies.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }
}
