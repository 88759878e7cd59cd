/*
 * Checks Ray2D.Intersects against one box from (0, 0) to (4, 2): whether a ray of limited length
 * meets it, and at what distance.
 */
using System.Numerics;
using brenvok;

namespace Tests.Kit;

public class Ray2DTests
{
    private static readonly Vector2 Min = new(0, 0);
    private static readonly Vector2 Max = new(4, 2);

    /// <summary>
    /// Corners and edges count as inside, and the distance is 0 for hits and misses alike.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, true)]
    [InlineData(4, 2, true)]
    [InlineData(4.01f, 1, false)]
    [InlineData(2, -0.01f, false)]
    public void Ray_of_no_length_is_a_point_test(float x, float y, bool hit)
    {
        Assert.Equal(hit, Ray2D.Intersects(new Vector2(x, y), Vector2.Zero, 0f, Min, Max, out var d));
        Assert.Equal(0f, d);
    }

    /// <summary>
    /// Distance is measured in units, not in multiples of the direction: from (2, 5) along (0, -2)
    /// the top edge is 3 away, not 1.5. The slanted ray from x = 6 covers 2 units across and 0.2
    /// up, so its length is 2 x sqrt(1.01) = 2.00998. A miss reports 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 1, 1, 0, 10, true, 3)]
    [InlineData(-3, 1, 1, 0, 2.9f, false, 0)]
    [InlineData(-3, 1, -1, 0, 10, false, 0)]
    [InlineData(2, 5, 0, -2, 10, true, 3)]
    [InlineData(-1, -1, 1, 1, 10, true, 1.41421f)]
    [InlineData(-1, 3, 1, 0, 10, false, 0)]
    [InlineData(6, 1, -1, 0.1f, 10, true, 2.00998f)]
    public void Ray_meets_the_near_edge_within_its_length(float ox, float oy, float dx, float dy, float length, bool hit, float distance)
    {
        Assert.Equal(hit, Ray2D.Intersects(new Vector2(ox, oy), new Vector2(dx, dy), length, Min, Max, out var d));
        Assert.Equal(distance, d, 4);
    }
}
