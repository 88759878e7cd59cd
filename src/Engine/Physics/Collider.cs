using System.Numerics;

namespace Engine;

public enum ColliderShape { Sphere, Capsule, Box }

/// <summary>Told when another collider starts touching this object's collider (a trigger pair).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told when another collider stops touching this object's collider.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>
/// A collision volume on its object's layer: a sphere, a vertical capsule (along the object's up) or a
/// box, given by a centre and size in the object's local frame. Pairs touch when their layers touch in
/// the layer matrix and at least one of the two is a trigger; the physics step reports enter and exit.
/// </summary>
public class Collider : Behaviour
{
    public ColliderShape Shape = ColliderShape.Sphere;
    public Vector3 Center;
    /// <summary>Sphere and capsule radius.</summary>
    public float Radius = 0.5f;
    /// <summary>Capsule total height (caps included).</summary>
    public float Height = 2f;
    /// <summary>Box size.</summary>
    public Vector3 Size = Vector3.One;
    public bool IsTrigger;

    internal int Id;
    internal Vector3 LastCenter;
    internal bool HasLast;

    protected override void OnEnable() => Host.Physics.Register(this);
    protected override void OnDisable() => Host.Physics.Unregister(this);

    public int Layer => GameObject.Layer;

    /// <summary>The world centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    internal float ScaleXZ
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    /// <summary>
    /// The shape as a segment with a radius (spheres and capsules): the capsule stands along the
    /// object's up; a capsule shorter than its width is a sphere.
    /// </summary>
    internal void Segment(out Vector3 a, out Vector3 b, out float r) => Segment(WorldCenter, Transform.LossyScale, out a, out b, out r);

    /// <summary><see cref="Segment(out Vector3, out Vector3, out float)"/> from the world centre and scale the caller has taken.</summary>
    internal void Segment(Vector3 c, Vector3 s, out Vector3 a, out Vector3 b, out float r)
    {
        r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (Shape == ColliderShape.Capsule)
        {
            r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            var half = MathF.Max(0, Height * MathF.Abs(s.Y) / 2 - r);
            var up = Transform.Up;
            a = c - up * half;
            b = c + up * half;
            return;
        }
        a = b = c;
    }

    /// <summary>Box: world centre, axes and half extents.</summary>
    internal void Box(out Vector3 center, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half) =>
        Box(WorldCenter, Transform.LossyScale, out center, out ax, out ay, out az, out half);

    /// <summary><see cref="Box(out Vector3, out Vector3, out Vector3, out Vector3, out Vector3)"/> from the world centre and scale the caller has taken.</summary>
    internal void Box(Vector3 c, Vector3 s, out Vector3 center, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 half)
    {
        center = c;
        var rot = Transform.Rotation;
        ax = Vector3.Transform(Vector3.UnitX, rot);
        ay = Vector3.Transform(Vector3.UnitY, rot);
        az = Vector3.Transform(Vector3.UnitZ, rot);
        half = Vector3.Abs(Size * s) / 2;
    }

    /// <summary>A rough size: how far it may move in one step before the step sweeps its path.</summary>
    internal float Extent
    {
        get
        {
            if (Shape == ColliderShape.Box)
            {
                var h = Vector3.Abs(Size * Transform.LossyScale) / 2;
                return MathF.Min(h.X, MathF.Min(h.Y, h.Z));
            }
            Segment(out _, out _, out var r);
            return r;
        }
    }
}

public class SphereCollider : Collider
{
    public SphereCollider() { Shape = ColliderShape.Sphere; }
}

public class CapsuleCollider : Collider
{
    public CapsuleCollider() { Shape = ColliderShape.Capsule; }
}

public class BoxCollider : Collider
{
    public BoxCollider() { Shape = ColliderShape.Box; }
}

/// <summary>The nearest hit of a ray cast.</summary>
public readonly record struct RaycastHit(Vector3 Point, float Distance, Collider Collider)
{
    public int Layer => Collider.Layer;
}
