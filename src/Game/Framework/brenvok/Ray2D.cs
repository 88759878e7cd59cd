using System.Numerics;

namespace brenvok;

/// <summary>Rays against axis-aligned rectangles in the x-y plane.</summary>
public static class Ray2D
{
    /// <summary>
    /// Whether a ray from <paramref name="origin"/> along <paramref name="direction"/> meets the rectangle
    /// [<paramref name="min"/>, <paramref name="max"/>] within <paramref name="distance"/>. A ray that
    /// starts inside the rectangle meets it at distance 0, so a ray of no length or no direction is a
    /// point test. Edges count as inside.
    /// </summary>
    public static bool Intersects(Vector2 origin, Vector2 direction, float distance, Vector2 min, Vector2 max, out float hitDistance)
    {
        hitDistance = 0f;
        if (Contains(origin, min, max))
            return true;
        float length = direction.Length();
        if (!(distance > 0f) || !(length > 0f))
            return false;
        var d = direction / length;

        float tMin = 0f, tMax = distance;
        if (!Slab(origin.X, d.X, min.X, max.X, ref tMin, ref tMax) || !Slab(origin.Y, d.Y, min.Y, max.Y, ref tMin, ref tMax))
            return false;
        hitDistance = tMin;
        return true;
    }

    public static bool Contains(Vector2 point, Vector2 min, Vector2 max) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    private static bool Slab(float origin, float dir, float min, float max, ref float tMin, ref float tMax)
    {
        if (dir == 0f)
            return origin >= min && origin <= max;
        float t1 = (min - origin) / dir;
        float t2 = (max - origin) / dir;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > tMin)
            tMin = t1;
        if (t2 < tMax)
            tMax = t2;
        return tMin <= tMax;
    }
}
