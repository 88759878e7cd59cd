using System.Numerics;
using Engine;

namespace brenvok;

/// <summary>
/// An axis-aligned rectangle in the world's x-y plane that the kit's 2D ray casts hit: centred on the
/// object's world position plus <see cref="Offset"/>, sized <see cref="Size"/>, both scaled by the
/// object's scale. Rotation is not taken into account.
/// </summary>
public sealed class BoxCollider2D : Behaviour
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    /// <summary>The rectangle's corners in world units.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var centre = new Vector2(p.X, p.Y) + Offset * new Vector2(s.X, s.Y);
            var half = Size * scale * 0.5f;
            return (centre - half, centre + half);
        }
    }
}

/// <summary>2D ray casts against the <see cref="BoxCollider2D"/>s of the current host's scene.</summary>
public static class Physics2D
{
    /// <summary>
    /// The nearest active collider that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="distance"/>, or null. A collider that
    /// contains the origin is met at once, so a ray of no length tests the point.
    /// </summary>
    public static BoxCollider2D? Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        var host = GameHost.CurrentOrNull;
        if (host == null)
            return null;
        BoxCollider2D? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var collider in host.Scene.FindObjectsOfType<BoxCollider2D>())
        {
            if (!collider.IsActiveAndEnabled)
                continue;
            var (min, max) = collider.WorldBounds;
            if (Ray2D.Intersects(origin, direction, distance, min, max, out var d) && d < best)
            {
                best = d;
                nearest = collider;
            }
        }
        return nearest;
    }
}
