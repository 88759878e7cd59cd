using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale relative to the parent, with the parent-child tree. World values are
/// composed from the chain of parents (scale, then rotation, then translation).
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    // World values are cached per transform. Every change stamps the changed transform with the next
    // value of one rising counter (a move, a turn, a new scale, a new parent), so the largest stamp along
    // a transform's chain of parents, its chain version, changes whenever anything its world values rest
    // on changes, and only then: a cached value is good while the chain version it was worked out at
    // stands. While the counter itself stands, nothing anywhere has changed and the chain is not walked.
    private static long s_changes;
    private long _version;
    private long _worldAt = -1, _rotationAt = -1, _scaleAt = -1;
    private long _worldOf = -1, _rotationOf = -1, _scaleOf = -1, _inverseOf = -1;
    private Matrix4x4 _world, _inverse;
    private bool _inverseOk;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    private void Changed() => _version = Interlocked.Increment(ref s_changes);

    /// <summary>
    /// The largest change stamp along this transform's chain of parents: the same value as long as
    /// nothing its world values rest on has changed.
    /// </summary>
    internal long ChainVersion
    {
        get
        {
            var v = _version;
            for (var p = _parent; p != null; p = p._parent)
                if (p._version > v) v = p._version;
            return v;
        }
    }

    /// <summary>Whether a value cached at counter <paramref name="at"/> and chain version <paramref name="of"/> still holds (and marks it checked now).</summary>
    private bool Holds(ref long at, ref long of)
    {
        var now = Volatile.Read(ref s_changes);
        if (at == now) return true;
        var chain = ChainVersion;
        at = now;
        if (of == chain) return true;
        of = chain;
        return false;
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set { _localRotation = FromEuler(value); Changed(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (Holds(ref _worldAt, ref _worldOf)) return _world;
            var m = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
            _world = m;
            return m;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, kept with it (false when it has none).</summary>
    internal bool TryWorldToLocal(out Matrix4x4 inverse)
    {
        var world = LocalToWorld;
        if (_inverseOf != _worldOf)
        {
            _inverseOk = Matrix4x4.Invert(world, out _inverse);
            _inverseOf = _worldOf;
        }
        inverse = _inverse;
        return _inverseOk;
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null) { _localPosition = value; Changed(); return; }
            _localPosition = _parent.TryWorldToLocal(out var inv) ? Vector3.Transform(value, inv) : value;
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null) return _localRotation;
            if (Holds(ref _rotationAt, ref _rotationOf)) return _worldRotation;
            var r = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _worldRotation = r;
            return r;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    /// <summary>The product of the scales up the chain (ignores rotation skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent == null) return _localScale;
            if (Holds(ref _scaleAt, ref _scaleOf)) return _lossyScale;
            var v = _localScale * _parent.LossyScale;
            _lossyScale = v;
            return v;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        TryWorldToLocal(out var inv) ? Vector3.Transform(world, inv) : world;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves this transform under <paramref name="parent"/> (none for the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == this || parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var worldPos = Position;
        var worldRot = Rotation;
        var wasRoot = _parent == null;
        _parent?._children.Remove(this);
        _parent = parent;
        Changed();
        parent?._children.Add(this);
        var scene = GameObject.Scene;
        if (wasRoot && parent != null) scene?.RemoveRoot(GameObject);
        else if (!wasRoot && parent == null) scene?.AddRoot(GameObject);
        if (worldPositionStays) { Position = worldPos; Rotation = worldRot; }
        GameObject.OnHierarchyChanged();
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The descendant with this name (depth first), or a path "a/b/c" of child names.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                t = t?._children.FirstOrDefault(c => c.GameObject.Name == part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in _children)
        {
            if (c.GameObject.Name == nameOrPath) return c;
            var deep = c.Find(nameOrPath);
            if (deep != null) return deep;
        }
        return null;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/> (nothing when it is here).</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(d, up);
    }

    /// <summary>Turns by <paramref name="degrees"/> round <paramref name="axis"/>, in the object's own frame (self) or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    /// <summary>
    /// The rotation whose forward (+z) is <paramref name="forward"/> and whose up lies as close to
    /// <paramref name="up"/> as it can; identity for a zero forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along up: any right will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * d2r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * d2r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * d2r);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (Y * X * Z order); angles in 0..360.
        const float r2d = 180f / MathF.PI;
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1 - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1 - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1 - 2f * (q.X * q.X + q.Z * q.Z));
        }
        static float Wrap(float a) { a %= 360f; if (a < 0) a += 360f; return MathF.Abs(a - 360f) < 1e-3f ? 0 : a; }
        return new Vector3(Wrap(x * r2d), Wrap(y * r2d), Wrap(z * r2d));
    }
}
