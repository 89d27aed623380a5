/*
 * Keeps the object tree and turns local poses into world ones on demand. Setters write only local
 * fields and call MarkDirty, which flags the subtree below; the first world read then runs
 * Refresh, which brings the parent up to date before combining it with the local pose. World
 * setters work backwards, converting the given value into the parent's space and storing it as a
 * local one. Reparenting changes the parent link and the child lists together, and leaves scene
 * membership and activation to GameObject.
 */
using System.Numerics;

namespace Tessel.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed lazily after any change up the hierarchy.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// Rule behind the cache: when a transform is dirty, all its descendants are too, and a clean
    /// one has only clean ancestors. New transforms start dirty, so the default world values below
    /// are never served.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform's world pose; lets caches (physics, rendering) skip unchanged objects.</summary>
    public int Version { get; private set; }

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => _parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    /// <summary>Room for <paramref name="count"/> children, so that taking that many in play allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// <summary>
    /// Position among the siblings, or in the scene's root list when there is no parent. The setter
    /// removes before it clamps, so the limit is the shortened list: with 3 children, a value of 5
    /// clamps to 2 and lands last. That is also why int.MaxValue works for SetAsLastSibling. The
    /// pose is untouched, so nothing is marked dirty.
    /// </summary>
    public int SiblingIndex
    {
        get => _parent != null ? _parent.children.IndexOf(this) : GameObject.SceneRootIndex();
        set
        {
            if (_parent == null) { GameObject.SetSceneRootIndex(value); return; }
            var list = _parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>
    /// Angles are derived from the quaternion and wrapped to 0..360, so they may not read back as
    /// written: a Y of -90 returns as about 270.
    /// </summary>
    public Vector3 LocalEulerAngles { get => VMath.ToEuler(_localRotation); set => LocalRotation = VMath.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles { get => VMath.ToEuler(Rotation); set => Rotation = VMath.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Setting a near-zero direction gives the identity world rotation, through LookRotation.
    /// </summary>
    public Vector3 Forward { get => Vector3.Transform(VMath.Forward, Rotation); set => Rotation = VMath.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(VMath.Right, Rotation);
    public Vector3 Up => Vector3.Transform(VMath.Up, Rotation);

    /// <summary>
    /// Each setter marks the transform dirty by itself, so Version rises by two here; the local
    /// variant below writes both fields first and raises it by one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    /// <summary>
    /// Directions are only rotated; unlike points, they ignore scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Undoes position, then rotation, then scale. With the origin at (10,0,0), no rotation and
    /// scale 2, world (14,0,0) gives (2,0,0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Vector3 d = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(Div(d.X, _lossyScale.X), Div(d.Y, _lossyScale.Y), Div(d.Z, _lossyScale.Z));
    }

    /// <summary>
    /// An axis with zero scale has no inverse; it yields 0 rather than infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    /// <summary>
    /// The turn is multiplied on the right, so it is about the object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * VMath.Euler(eulerDegrees);
    public void LookAt(Vector3 worldPoint) => Rotation = VMath.LookRotation(worldPoint - Position, VMath.Up);

    /// <summary>Moves this object under <paramref name="parent"/> (null: scene root), as its last child.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        // Walks up from the new parent; meeting this transform would close a loop, and the walks
        // over parents and children would never end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World pose and active state must be read before the links change, since both depend on
        // the old parent.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        bool wasActive = GameObject.ActiveInHierarchy;

        if (_parent != null) _parent.children.Remove(this);
        else GameObject.DetachFromSceneRoot();
        _parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            GameObject.AdoptScene(parent.GameObject.SceneRef, parent.GameObject.IsTemplate);
        }
        else GameObject.AttachToSceneRoot();

        if (keepWorld)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                Vector3 ps = parent.LossyScale;
                // Local scale is what remains after the new parent's: world 6 under a parent of 2
                // gives 3.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                _localPosition = parent.InverseTransformPoint(wp);
            }
        }
        // Must precede the activation call, so that code run from there reads the pose under the
        // new parent.
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Parents without hooks or pose changes (building scenes and copies).</summary>
    internal void SetParentQuiet(Transform parent)
    {
        if (_parent != null) _parent.children.Remove(this);
        _parent = parent;
        parent.children.Add(this);
        GameObject.AdoptScene(parent.GameObject.SceneRef, parent.GameObject.IsTemplate);
        MarkDirty();
    }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Body/Head".</summary>
    public Transform? FindPath(string path)
    {
        // Each step follows only the first child of that name; with two children called "Body", a
        // "Head" under the second is not found.
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            t = t?.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform itself as its own child, and gives false for null.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // Already dirty means the descendants are too, so the walk down can stop here.
        if (_worldDirty) { Version++; return; }
        _worldDirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            // Uses the parent's full matrix, so its scale also moves the child: local (1,0,0)
            // under a parent at (10,0,0) with scale 2 lands at (12,0,0).
            _worldPosition = Vector3.Transform(_localPosition, _parent._localToWorld);
        }
        // Vectors are rows here, so factors apply left to right: scale, rotation, translation,
        // then the parent's matrix.
        _localToWorld = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null) _localToWorld *= _parent._localToWorld;
        _worldDirty = false;
    }

    public override string ToString() => $"Transform({GameObject.Name})";
}
