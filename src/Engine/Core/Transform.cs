/*
 * Stores one object's pose relative to its parent and its place in the object tree, and derives
 * the world pose on demand. The local fields are the source of truth: world setters convert into
 * the parent's space and then write them. Pose writes end in MarkDirty, which raises versions and
 * flags the whole subtree; the next world read runs Recompute, which first brings the ancestors up
 * to date. SetParent keeps parent links, child lists and scene roots in step, while AttachChildRaw
 * and DetachRaw touch only the links and the dirty state.
 */
using System.Numerics;

namespace Shiftwood.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of one object, relative to its parent. World values are cached and
/// recomputed lazily after a change; <see cref="Version"/> grows whenever the world pose of this
/// transform changes (its own write or an ancestor's), so systems can tell a moved surface cheaply.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// True while _localToWorld and _worldRotation are stale. A clean transform has clean
    /// ancestors, because Recompute reads the parent's world values first.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private int _version;

    // Bumped by every pose change on this thread, so a system can skip a scan of all its
    // transforms when nothing moved at all since it last looked (physics queries between steps).
    [ThreadStatic] private static int t_poseChanges;

    /// <summary>Grows by at least one whenever this transform's world pose may have changed.</summary>
    public int Version => _version;

    /// <summary>Grows whenever any transform changes on the calling thread (compare snapshots taken on the same thread).</summary>
    internal static int PoseChangesOnThread => t_poseChanges;

    internal Transform() { }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index)
    {
        // A negative index becomes a huge unsigned value, so one comparison covers both ends.
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{GameObject.Name}' has {children.Count} children; child {index} asked");
        return children[index];
    }

    /// <summary>Children in order (a copy-free view; do not hold it across re-parenting).</summary>
    public IReadOnlyList<Transform> Children => children;

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized because the world rotation and matrix built from this value expect a unit
        // quaternion.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // ---- world values ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // The inverse is not cached, so code converting many points should read this property
            // once and reuse the matrix. It needs non-zero scales up the chain.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { if (_dirty) Recompute(); return _localToWorld.Translation; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale ignoring skew (product of the scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Rotations are left out: a child turned 90 degrees under a parent scaled (2, 1, 1)
            // still reports (2, 1, 1) when its own scale is one.
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Replaces the whole rotation using world Y as up, so existing roll is lost. A near-zero
        // vector resets the rotation to identity.
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Takes the shortest turn from the world X axis to the value; the previous rotation has no
        // influence.
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Points take the full matrix, directions only rotation, and vectors rotation and scale
    /// without translation. For an unrotated root at (5, 0, 0) with scale 2, local (1, 0, 0) gives
    /// the point (7, 0, 0), the direction (1, 0, 0) and the vector (2, 0, 0).
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- movement ----

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // In own space the delta is rotated but not scaled, so a delta of length 1 moves the
        // object one world unit whatever its scale.
        if (relativeTo == Space.World) Position += delta;
        else Position += TransformDirection(delta);
    }

    public void Translate(Vector3 delta, Transform relativeTo) => Position += relativeTo.TransformDirection(delta);

    /// <summary>Turns by Euler increments (degrees, applied Z, X, Y).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's; swapping the order swaps the meaning.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/>, in world or own space.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else
            Rotation = Quat.AngleAxis(angle, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // The offset from the pivot is turned, then the object itself by the same amount. About
        // the origin, 90 degrees around Y takes (1, 0, 0) to (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        // A target at the object's own position gives no direction, so the rotation is kept;
        // LookRotation would return identity here.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the root of its scene), appended as last child.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        GameObject.ThrowIfDestroyed(nameof(SetParent));
        // Leaves the sibling order untouched and skips OnHierarchyChanged.
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make Root and Recompute run without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the links change, as these values come through the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;
        if (_parent != null) _parent.children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        _parent = parent;
        // A new root goes back to the scene it had, or to the active scene if it had none.
        if (parent != null) parent.children.Add(this);
        else (oldScene ?? Runtime.Current?.SceneManager.ActiveScene)?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            // Fields are written directly so that the single MarkDirty below covers all three. The
            // conversions read only the new parent's world values, so this transform's stale cache
            // does not matter yet.
            _localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
        }
        // Needed even when the local values are kept, because a new parent means a new world pose.
        MarkDirty();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out, so the world scale is kept as it is
    /// instead of becoming infinite.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// SetParent removes each child from this list, which is what ends the loop.
    /// </summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.children.IndexOf(this);
        var scene = GameObject.Scene;
        return scene == null ? 0 : scene.IndexOfRoot(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        if (list == null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        list.Remove(this);
        // Clamped after the removal, so the index is the final position: with three children,
        // int.MaxValue becomes 2, the last place. Order does not affect the pose, so nothing is
        // marked dirty.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Descendant by relative path of names ("Graphic/Graphic"); null when absent. Inactive children count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            // Takes the first match and does not backtrack: if two children are named A and only
            // the second holds B, "A/B" gives null. An empty part, as after a trailing slash,
            // matches only a child with an empty name.
            foreach (var c in t.children)
                if (!c.GameObject.IsDestroyPending && part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    // ---- caching ----

    private void MarkDirty()
    {
        t_poseChanges++;
        _version++;
        // A dirty transform with children must still walk down, since each descendant's _version
        // has to grow with this write as well.
        if (_dirty && children.Count == 0) return;
        _dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        // Leaves t_poseChanges alone: MarkDirty has already counted the write once for the whole
        // subtree.
        _version++;
        _dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void Recompute()
    {
        // System.Numerics uses row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent recomputes it if stale, which recurses up the chain. A child at
            // local (1, 0, 0) under an unrotated root at (10, 0, 0) with scale 2 lands at (12, 0,
            // 0). Quaternions compose the other way round, parent first.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Copies the local pose of another transform (used when cloning objects).</summary>
    internal void CopyLocalPose(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Keeps the child's local values, so its world pose may jump. It does not check for cycles,
    /// update scene roots or call OnHierarchyChanged, and the child must not still be in another
    /// parent's list.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>
    /// The local values now count as world values. The object is not added to a scene's roots,
    /// which is left to the caller.
    /// </summary>
    internal void DetachRaw()
    {
        _parent?.children.Remove(this);
        _parent = null;
        MarkDirty();
    }
}
