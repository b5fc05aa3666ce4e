using System.Numerics;

namespace Engine.Scene;

/// <summary>
/// Position, rotation and scale relative to the parent; world values are derived and cached.
/// Conventions: y is up, +z is forward, angles in degrees where they are Euler angles.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // The version the cached world values are of; none until first worked out.
    private int _worldVersion;
    private bool _worldKnown;
    // This transform's own marks, offset so that adding the parent's version gives the version. A
    // write then touches only the written transform: its descendants' versions (and their cached
    // matrices' staleness) follow from the chain when read, instead of being bumped one by one.
    private int _ownVersion;

    /// <summary>
    /// Bumped whenever the world pose may have changed: once for every write to this transform or to
    /// any of its ancestors while it is under them. Cheap change detection for the physics bridge.
    /// </summary>
    public int Version
    {
        get
        {
            unchecked
            {
                int v = _ownVersion;
                for (var p = _parent; p != null; p = p._parent) v += p._ownVersion;
                return v;
            }
        }
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(_world.M41, _world.M42, _world.M43); }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = LocalRotationFor(value);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Both world values at once: the same local values as the two setters, with the object and its children marked moved once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            SetLocalPositionAndRotation(position, rotation);
            return;
        }
        Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
        SetLocalPositionAndRotation(Vector3.Transform(position, inv), LocalRotationFor(rotation));
    }

    /// <summary>Both local values at once; a moved object's children are marked once, not once a value.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    /// <summary>The local rotation that gives the world rotation <paramref name="rotation"/> under the parent now.</summary>
    public Quaternion LocalRotationFor(Quaternion rotation) =>
        _parent == null ? rotation : Quaternion.Concatenate(rotation, Quaternion.Inverse(_parent.Rotation));

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathUtil.FromEuler(eulerDegrees), _localRotation);

    /// <summary>Turns +z toward the target, keeping y up.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        Link(parent);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        Owner.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (or none) without changing its version:
    /// from now on it counts the new parent's writes instead of the old one's. The children list
    /// and the parent link always change together here.
    /// </summary>
    internal void Link(Transform? parent)
    {
        int version = Version;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        unchecked { _ownVersion = version - (parent?.Version ?? 0); }
    }

    private void MarkDirty()
    {
        unchecked { _ownVersion++; }
    }

    /// <summary>The local pose as a matrix: scale, then rotation, then translation (the world matrix is this times the parent's).</summary>
    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    private void Refresh() => Refresh(Version);

    // The version is passed down the chain: a parent's is this one's less its own marks, so a stale
    // chain is brought up to date with one walk up it, not one a level.
    private void Refresh(int version)
    {
        if (_worldKnown && version == _worldVersion) return;
        var local = LocalMatrix;
        if (_parent is { } parent)
        {
            unchecked { parent.Refresh(version - _ownVersion); }
            _world = local * parent._world;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, parent._worldRotation));
        }
        else
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        _worldVersion = version;
        _worldKnown = true;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
