using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Swept contact tests: a fast mover can pass through a target between two frames, so contacts are
/// tested along the path it travelled in the frame, not only at its end.
/// </summary>
public static class Sweep
{
    /// <summary>
    /// Whether a sphere of radius <paramref name="radius"/> moving from <paramref name="from"/> to
    /// <paramref name="to"/> touches a sphere at <paramref name="center"/>; <paramref name="t"/> is the
    /// fraction of the path (0..1) at first contact.
    /// </summary>
    public static bool SphereSphere(Vector3 from, Vector3 to, float radius, Vector3 center, float targetRadius, out float t)
    {
        t = 0;
        var r = radius + targetRadius;
        var d = to - from;
        var m = from - center;
        var c = Vector3.Dot(m, m) - r * r;
        if (c <= 0) return true; // already touching at the start
        var a = Vector3.Dot(d, d);
        if (a < 1e-12f) return false;
        var b = Vector3.Dot(m, d);
        if (b >= 0) return false; // moving away
        var disc = b * b - a * c;
        if (disc < 0) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1f;
    }

    /// <summary>The same on the ground plane (x-z), ignoring height.</summary>
    public static bool CircleCircleXZ(Vector3 from, Vector3 to, float radius, Vector3 center, float targetRadius, out float t) =>
        SphereSphere(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z), radius, new Vector3(center.X, 0, center.Z), targetRadius, out t);
}
