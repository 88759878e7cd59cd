/*
 * Tests the grid class `AStar`, which offers a shortest-path search (`FindPath`) and a random walk
 * (`FindPath2`). `Grid` and `Open` build the boards, `Cells` turns a path into text for exact
 * comparison, and `AssertWalkable` checks a path by its rules where the exact cells do not matter.
 * A board needs `SetData`, then `ResetMatrix`, and only then its costs. The walk draws from the
 * `random` member, which the tests replace with scripted or seeded numbers to make the outcome
 * repeatable.
 */
using System.Numerics;
using brenvok;
using Engine.Platform;

namespace Tests.Kit;

public class AStarTests
{
    /// <summary>A grid from rows of text, top row first is y = 0: '.' open, '#' wall (9999), digits are not used.</summary>
    private static AStar Grid(params string[] rows)
    {
        // The first row sets the width; a shorter row further down would throw when it is read.
        int w = rows[0].Length, h = rows.Length;
        var star = new AStar();
        star.SetData(new Node?[w, h], new Vector2(w, h));
        // Fills the empty array with nodes and sets costs to zero, so the walls have to be placed
        // afterwards.
        star.ResetMatrix();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (rows[y][x] == '#')
                    star.SetCost(new Vector2(x, y), 9999);
        return star;
    }

    private static AStar Open(int w, int h) => Grid(Enumerable.Repeat(new string('.', w), h).ToArray());

    private static string Cells(IEnumerable<Node> path) => string.Join(" ", path.Select(n => $"{n.X},{n.Y}"));

    /// <summary>
    /// Requires exactly one orthogonal step between neighbouring entries, starting from the start
    /// cell, which the path itself leaves out. An empty path passes, so callers also check the
    /// length.
    /// </summary>
    private static void AssertWalkable(AStar star, Vector2 start, List<Node> path)
    {
        var prev = (X: (int)start.X, Y: (int)start.Y);
        foreach (var n in path)
        {
            Assert.Equal(1, Math.Abs(n.X - prev.X) + Math.Abs(n.Y - prev.Y));
            Assert.True(n.Cost < 9999, $"path enters wall at {n}");
            prev = (n.X, n.Y);
        }
    }

    [Fact]
    public void Straight_path_excludes_start_and_ends_at_goal()
    {
        var star = Open(5, 5);
        Assert.Equal("1,0 2,0 3,0", Cells(star.FindPath(new Vector2(0, 0), new Vector2(3, 0))));
    }

    [Fact]
    public void Moves_are_orthogonal_and_ties_go_to_lower_estimate_then_earliest_open()
    {
        // Diagonal steps are never taken; among equal totals the cell nearer the goal wins, then the older one.
        var star = Open(3, 3);
        // From the start, (1,0) and (0,1) tie and the right-hand cell was opened first. The same
        // order puts (2,1) before (1,2) when leaving (1,1).
        Assert.Equal("1,0 1,1 2,1 2,2", Cells(star.FindPath(new Vector2(0, 0), new Vector2(2, 2))));
    }

    [Fact]
    public void Path_goes_round_a_wall_by_the_shortest_way()
    {
        var star = Grid(
            "..#..",
            "..#..",
            "..#..",
            "..#..",
            ".....");
        var start = new Vector2(0, 0);
        var path = star.FindPath(start, new Vector2(4, 0));
        AssertWalkable(star, start, path);
        // The only gap is at (2,4): four steps along y, four across and four back make 12.
        Assert.Equal(12, path.Count);
        Assert.Contains(path, n => n.X == 2 && n.Y == 4);
        Assert.Equal((4, 0), (path[^1].X, path[^1].Y));
    }

    [Fact]
    public void Walled_in_goal_has_no_path()
    {
        // The goal (3,2) is open itself, but its four neighbours are walls.
        var star = Grid(
            ".....",
            "...#.",
            "..#.#",
            "...#.");
        Assert.Empty(star.FindPath(new Vector2(0, 0), new Vector2(3, 2)));
    }

    /// <summary>
    /// A cost of 9999 or more closes a cell even when it is the goal; 9998 leaves the two-step path
    /// intact.
    /// </summary>
    [Theory]
    [InlineData(9998, 2)]
    [InlineData(9999, 0)]
    [InlineData(10000, 0)]
    public void Goal_cost_blocks_from_9999(int goalCost, int expectedLength)
    {
        var star = Open(3, 1);
        star.SetCost(new Vector2(2, 0), goalCost);
        Assert.Equal(expectedLength, star.FindPath(new Vector2(0, 0), new Vector2(2, 0)).Count);
    }

    [Fact]
    public void Cell_cost_below_the_wall_mark_does_not_weigh_the_path()
    {
        // A costly cell on the straight line is still crossed: steps cost their distance only.
        var star = Open(3, 3);
        star.SetCost(new Vector2(1, 1), 9998);
        Assert.Equal("1,1 1,2", Cells(star.FindPath(new Vector2(1, 0), new Vector2(1, 2))));
    }

    [Fact]
    public void Start_equal_to_goal_is_empty()
    {
        Assert.Empty(Open(4, 4).FindPath(new Vector2(2, 1), new Vector2(2, 1)));
    }

    /// <summary>
    /// The upper bounds are exclusive, so 4 is already off a grid of 4. A value of -0.5 is refused
    /// as well, not cut to 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 4, 0)]
    [InlineData(0, 0, 0, -0.5f)]
    [InlineData(4, 4, 0, 0)]
    public void Point_off_the_grid_is_empty(float sx, float sy, float ex, float ey)
    {
        Assert.Empty(Open(4, 4).FindPath(new Vector2(sx, sy), new Vector2(ex, ey)));
    }

    /// <summary>
    /// Cell 99 is taken in round 100, the last one allowed; cell 100 would need one more.
    /// </summary>
    [Theory]
    [InlineData(99, 99)]
    [InlineData(100, 0)]
    public void Search_gives_up_after_one_hundred_rounds(int goalX, int expectedLength)
    {
        // In a corridor one cell wide, round k takes cell k - 1.
        var star = Open(120, 1);
        Assert.Equal(expectedLength, star.FindPath(new Vector2(0, 0), new Vector2(goalX, 0)).Count);
    }

    [Fact]
    public void A_goal_walled_off_after_an_earlier_search_has_no_path()
    {
        var star = Open(5, 1);
        Assert.Equal(4, star.FindPath(new Vector2(0, 0), new Vector2(4, 0)).Count);
        // The cost changes with no reset in between, so the second search must not reuse the route
        // found by the first.
        star.SetCost(new Vector2(3, 0), 9999);
        Assert.Empty(star.FindPath(new Vector2(0, 0), new Vector2(4, 0)));
    }

    [Fact]
    public void Repeated_searches_on_one_grid_agree_with_a_fresh_grid()
    {
        var star = Open(6, 6);
        // These two searches only leave their working values on the nodes; the third must come out
        // as on a new board.
        star.FindPath(new Vector2(5, 5), new Vector2(0, 0));
        star.FindPath(new Vector2(0, 3), new Vector2(5, 1));
        var again = star.FindPath(new Vector2(0, 0), new Vector2(2, 2));
        Assert.Equal(Cells(Open(6, 6).FindPath(new Vector2(0, 0), new Vector2(2, 2))), Cells(again));
        Assert.Equal(4, again.Count);
    }

    [Fact]
    public void Neighbours_come_right_left_up_down_and_stay_on_the_grid()
    {
        var star = Open(3, 3);
        // Up means y + 1 here. This order decides ties in the search, so changing it changes the
        // expected paths.
        Assert.Equal("2,1 0,1 1,2 1,0", Cells(star.GetNeighbours(star.GetNode(new Vector2(1, 1))!)));
        Assert.Equal("1,0 0,1", Cells(star.GetNeighbours(star.GetNode(new Vector2(0, 0))!)));
    }

    /// <summary>
    /// The fraction is cut, not rounded: (1,1) gives 14.14 and so 14, (2,1) gives 22.36 and so 22.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10)]
    [InlineData(1, 1, 14)]
    [InlineData(3, 4, 50)]
    [InlineData(2, 1, 22)]
    public void Distance_is_ten_times_straight_line_cut(int x, int y, int expected)
    {
        var star = Open(5, 5);
        Assert.Equal(expected, star.GetDistance(star.GetNode(Vector2.Zero)!, star.GetNode(new Vector2(x, y))!));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4.9f, 2.5f, true)]
    [InlineData(5, 0, false)]
    [InlineData(-0.5f, 0, false)]
    [InlineData(0, 3, false)]
    public void Validity_uses_the_grid_size(float x, float y, bool valid)
    {
        var star = Open(5, 3);
        Assert.Equal(valid, star.IsValidNode(new Vector2(x, y)));
        Assert.Equal(valid, star.GetNode(new Vector2(x, y)) != null);
    }

    [Fact]
    public void Size_larger_than_the_grid_given_does_not_reach_past_it()
    {
        var star = new AStar();
        // The stated size is 10 by 10 but the array only 2 by 2, and the array's own bounds must
        // win.
        star.SetData(new Node?[2, 2], new Vector2(10, 10));
        star.ResetMatrix();
        Assert.False(star.IsValidNode(new Vector2(3, 0)));
        Assert.Empty(star.FindPath(Vector2.Zero, new Vector2(5, 5)));
    }

    [Fact]
    public void Cost_in_size_covers_the_cut_rectangle_and_skips_cells_off_the_grid()
    {
        var star = Open(4, 4);
        star.SetCostInSize(new Vector2(2, 1), new Vector2(2.9f, 3.9f), 7);
        var marked = new List<string>();
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
                if (star.GetNode(new Vector2(x, y))!.Cost == 7)
                    marked.Add($"{x},{y}");
        // The list runs by x first because x is the outer loop above.
        Assert.Equal(new[] { "2,1", "2,2", "2,3", "3,1", "3,2", "3,3" }, marked);
    }

    [Fact]
    public void Reset_fills_empty_cells_keeps_existing_nodes_and_clears_costs()
    {
        var grid = new Node?[2, 2];
        // A node already in the array must survive as the same object, with only its cost of 50
        // cleared; the null cells get nodes that carry their own indices.
        var kept = new Node(1, 1) { Cost = 50 };
        grid[1, 1] = kept;
        var star = new AStar();
        star.SetData(grid, new Vector2(2, 2));
        star.ResetMatrix();
        Assert.Same(kept, star.GetNode(new Vector2(1, 1)));
        Assert.Equal(0, kept.Cost);
        var made = star.GetNode(new Vector2(1, 0))!;
        Assert.Equal((1, 0, 0), (made.X, made.Y, made.Cost));
    }

    /// <summary>Hands out the scripted draws in order.</summary>
    private sealed class ScriptedRandom(int[] ints, float[] fractions) : IRandom
    {
        /// <summary>
        /// Integers and fractions have separate positions. Drawing more than the script holds
        /// throws, so an empty array also proves that no such draw is made.
        /// </summary>
        private int _i, _f;
        public readonly List<(int Min, int Max)> IntRanges = [];

        public int Range(int minInclusive, int maxExclusive)
        {
            // The requested range is only recorded; the scripted number is returned without being
            // checked against it.
            IntRanges.Add((minInclusive, maxExclusive));
            return ints[_i++];
        }

        /// <summary>The scripted fraction of the way from the lower to the upper end.</summary>
        public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * fractions[_f++];
    }

    [Fact]
    public void Walk_stops_at_a_dead_end_and_never_steps_back()
    {
        var star = Open(3, 1);
        star.random = new ScriptedRandom([0], [0.5f, 0.5f, 0.5f]);
        // Ten steps are asked for, but at (2,0) the only neighbour is the cell just left, so the
        // walk ends after two.
        Assert.Equal("1,0 2,0", Cells(star.FindPath2(new Vector2(0, 0), 10)));
    }

    /// <summary>
    /// The walk's limit is far lower than the search's: 1000 closes a cell here, where `FindPath`
    /// still crosses 9998.
    /// </summary>
    [Theory]
    [InlineData(999, "1,0 2,0")]
    [InlineData(1000, "")]
    public void Walk_avoids_cells_from_cost_1000(int cost, string expected)
    {
        var star = Open(3, 1);
        star.SetCost(new Vector2(1, 0), cost);
        star.random = new ScriptedRandom([0], [0f]);
        Assert.Equal(expected, Cells(star.FindPath2(new Vector2(0, 0), 5)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Walk_of_no_length_is_empty(int length)
    {
        Assert.Empty(Open(3, 3).FindPath2(new Vector2(1, 1), length));
    }

    [Theory]
    // After stepping left from (2,2) to (1,2) the candidates are (0,2) weight 2, (1,1) and (1,3)
    // weight 1.414 each; r = 1 + u x (sum - 1).
    [InlineData(0f, "0,2")]
    [InlineData(0.25f, "0,2")]
    [InlineData(0.6f, "1,1")]
    [InlineData(0.95f, "1,3")]
    public void Later_steps_prefer_cells_far_from_the_start(float u, string second)
    {
        var star = Open(5, 5);
        // The weights add up to 4.828, so r = 1 + 3.828u. For u = 0.25 that is 1.957, within the
        // first 2. For 0.6 it is 3.297, below 3.414, which picks (1,1). For 0.95 it is 4.637,
        // which falls to (1,3).
        star.random = new ScriptedRandom([0], [u]);
        var walk = star.FindPath2(new Vector2(2, 2), 2);
        Assert.Equal("1,2 " + second, Cells(walk));
    }

    [Theory]
    [InlineData(0, "1,2")]
    [InlineData(1, "3,2")]
    [InlineData(2, "2,1")]
    [InlineData(3, "2,3")]
    public void First_step_is_a_uniform_pick_among_left_right_down_up(int draw, string first)
    {
        var star = Open(5, 5);
        // No fractions are supplied, since the first step uses a single integer draw among its
        // four candidates.
        var rng = new ScriptedRandom([draw], []);
        star.random = rng;
        Assert.Equal(first, Cells(star.FindPath2(new Vector2(2, 2), 1)));
        Assert.Equal([(0, 4)], rng.IntRanges);
    }

    [Fact]
    public void Long_walk_on_an_open_grid_stays_on_walkable_neighbours()
    {
        var star = Grid(
            "......",
            ".##...",
            "......",
            "...#..");
        // A fixed seed repeats the same walk on each run.
        star.random = new SeededRandom(1234);
        var start = new Vector2(0, 0);
        var walk = star.FindPath2(start, 200);
        // Each open cell here has at least two open neighbours, so a walk that may not turn back
        // cannot get stuck and reaches its full length.
        Assert.Equal(200, walk.Count);
        AssertWalkable(star, start, walk);
        // Equal nodes two places apart would mean a step straight back.
        for (int i = 2; i < walk.Count; i++)
            Assert.NotSame(walk[i - 2], walk[i]);
    }
}
