/*
 * Keeps a scene object's local pose and works out its world matrix, rotation and inverse only when
 * one is read. Setters write the local fields, then MarkDirty flags this transform and its
 * subtree; the next read goes through Refresh to Recompute, which asks the parent for its pose and
 * so refreshes the chain upwards first. World setters convert the value into the parent's space
 * and end in the same local fields. Code that changes a local field or the parent link must call
 * MarkDirty afterwards, or this subtree keeps answering with the old pose.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Trackwright.Engine;

/// <summary>Where a scene object stands: local pose relative to its parent, world pose derived on demand and cached.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Guards _world and _worldRotation, while _inverseDirty guards only _worldInverse, so the
    /// matrix inversion is paid for just when somebody asks for it.
    /// </summary>
    bool _dirty = true;
    bool _inverseDirty = true;
    Matrix4x4 _world;
    Matrix4x4 _worldInverse;
    Quaternion _worldRotation;
    int _worldVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Raised after the pose of this transform (not its parent's) was set; the physics layer listens to teleport bodies.</summary>
    internal Action<Transform>? PoseSet;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); PoseSet?.Invoke(this); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized at each write, because repeated products such as those in Rotate would
        // otherwise drift from unit length and no longer stand for a pure rotation.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); PoseSet?.Invoke(this); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        // Raises no PoseSet, unlike the position and rotation setters, so a listener does not hear
        // of a change of scale.
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        // With an unrotated parent at (10, 0, 0) and scale 2, setting world (14, 0, 0) stores
        // local (2, 0, 0), since (14 - 10) / 2 = 2.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Scale of the object in the world, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the flag is tested: a recompute replaces _world and sets
            // _inverseDirty, so testing first could return the inverse of an older matrix.
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>
    /// Sets both halves of the pose with one dirty pass and one PoseSet, where setting Position and
    /// Rotation separately would show listeners a half-changed pose in between.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
        PoseSet?.Invoke(this);
    }

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent, starting with the parent itself, so attaching a transform
        // to itself is refused too. A cycle would make every upward walk endless.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        // The world pose has to be read while the old parent is still linked, because reading it
        // may recompute through that link.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.World.StructureChanges++;
        // When false, the local values stay as they are and are simply read in the new parent's
        // space, so the object jumps along with it.
        if (keepWorldPose)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3. An axis on which the
            // parent's scale is 0 keeps the world value, which avoids a division by zero.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        // Called once the links, the local pose and the dirty flags agree, so a pose read from
        // here on already reflects the new parent.
        SceneObject.ParentChanged();
        PoseSet?.Invoke(this);

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses rotation alone, so neither position nor scale affects a direction and its length is
    /// kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 d = target - Position;
        // A target closer than 1e-6 gives no usable direction, so the rotation is left as it was.
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Adds Euler angles, in the object's own axes unless <paramref name="inWorld"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorld = false)
    {
        Quaternion delta = MathX.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first: delta on the left turns the
        // already rotated object about world axes, delta on the right turns it about its own.
        if (inWorld) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    public void Translate(Vector3 offset, bool inWorld = false) =>
        Position += inWorld ? offset : TransformDirection(offset);

    /// <summary>A direct child by name, active or not; "a/b" walks down the tree.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first child matching this part and does not back up: if two children are
            // called "a" and only the second holds "b", "a/b" gives null.
            Transform? next = null;
            foreach (var c in current!._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>A descendant at any depth by name, active or not.</summary>
    public Transform? FindDeep(string name)
    {
        // Depth first: a child's whole subtree is searched before its next sibling, so a deep
        // match can win over a shallower one.
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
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

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>
    /// Neither marks dirty nor raises PoseSet: if the world pose was up to date, a destroyed object
    /// goes on reporting the last one it had.
    /// </summary>
    internal void ClearParentSilently() => _parent = null;

    void MarkDirty()
    {
        // A dirty transform never has clean descendants: refreshing a child refreshes its parents first.
        if (_dirty) return;
        _dirty = true;
        _inverseDirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c._dirty = true;
            c._inverseDirty = true;
            c.MarkChildrenDirty();
        }
    }

    /// <summary>Changes each time the world pose is worked out anew: the same number means the pose has not moved since.</summary>
    internal int WorldVersion
    {
        // Refreshes first, so pending changes are counted. Several sets between two reads raise
        // the number by one, and setting an equal value raises it as well.
        get { Refresh(); return _worldVersion; }
    }

    // Read on every pose query, and nearly always clean: the check stays inline, the work does not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Refresh()
    {
        if (_dirty) Recompute();
    }

    void Recompute()
    {
        _worldVersion++;
        // Matrices here apply left to right (scale, rotate, translate, then the parent), while
        // quaternion products apply right to left, hence the parent standing on the left in
        // _worldRotation below.
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }
}
