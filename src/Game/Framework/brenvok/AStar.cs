using System.Numerics;
using Engine;
using Engine.Platform;

namespace brenvok;

/// <summary>
/// Path finding on a grid of <see cref="Node"/> cells. A cell whose cost is 9999 or more is a wall for
/// <see cref="FindPath"/>; a cell whose cost is 1000 or more is avoided by the random walk of
/// <see cref="FindPath2"/>. Step costs are distances; a cell's own cost only blocks.
/// </summary>
public class AStar : Behaviour
{
    /// <summary>A neighbour at this cost or above is never entered by a path.</summary>
    public const int BlockedCost = 9999;
    /// <summary>The random walk only steps on cells below this cost.</summary>
    public const int WalkableCost = 1000;
    /// <summary>Search rounds before a path is given up.</summary>
    public const int MaxRounds = 100;

    public static AStar? Instance
    {
        get => HostSlot<AStar>.Get();
        private set => HostSlot<AStar>.Set(value);
    }

    public Node?[,] matrix = new Node?[0, 0];
    public Vector2 maxCoord;

    /// <summary>Source of the random walk's choices; the host's random numbers when not set.</summary>
    public IRandom? random;

    private IRandom Random => random ?? GameHost.CurrentOrNull?.Platform.Random ?? new SeededRandom();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void SetData(Node?[,] grid, Vector2 size)
    {
        matrix = grid;
        maxCoord = size;
    }

    /// <summary>Fills every empty cell with a fresh node and clears every cell's cost.</summary>
    public void ResetMatrix()
    {
        int w = matrix.GetLength(0), h = matrix.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                var node = matrix[x, y] ??= new Node(x, y);
                node.Cost = 0;
            }
        }
    }

    public void SetCost(Vector2 coord, int cost)
    {
        var node = GetNode(coord);
        if (node != null)
            node.Cost = cost;
    }

    public void SetCostInSize(Vector2 coord, Vector2 size, int cost)
    {
        int sx = (int)size.X, sy = (int)size.Y;
        for (int i = 0; i < sx; i++)
            for (int j = 0; j < sy; j++)
                SetCost(new Vector2(coord.X + i, coord.Y + j), cost);
    }

    public bool IsValidNode(Vector2 coord)
    {
        if (!(coord.X >= 0 && coord.X < maxCoord.X && coord.Y >= 0 && coord.Y < maxCoord.Y))
            return false;
        // The grid handed to SetData may be smaller than the size given with it.
        return (int)coord.X < matrix.GetLength(0) && (int)coord.Y < matrix.GetLength(1);
    }

    public Node? GetNode(Vector2 coord) => IsValidNode(coord) ? matrix[(int)coord.X, (int)coord.Y] : null;

    private Node? GetNode(int x, int y) => GetNode(new Vector2(x, y));

    /// <summary>The existing cells right, left, up and down of <paramref name="node"/>, in that order.</summary>
    public List<Node> GetNeighbours(Node node)
    {
        var result = new List<Node>(4);
        AddIfPresent(result, GetNode(node.X + 1, node.Y));
        AddIfPresent(result, GetNode(node.X - 1, node.Y));
        AddIfPresent(result, GetNode(node.X, node.Y + 1));
        AddIfPresent(result, GetNode(node.X, node.Y - 1));
        return result;
    }

    private static void AddIfPresent(List<Node> list, Node? node)
    {
        if (node != null)
            list.Add(node);
    }

    /// <summary>Ten times the straight-line distance, cut to an integer (10 between neighbours).</summary>
    public int GetDistance(Node a, Node b) => (int)(10f * Distance(a.X, a.Y, b.X, b.Y));

    private static float Distance(int ax, int ay, int bx, int by)
    {
        float dx = ax - bx, dy = ay - by;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// The cells from the one after <paramref name="start"/> up to <paramref name="end"/>, in walking
    /// order; empty when either point is off the grid, the goal is blocked, no way exists within
    /// <see cref="MaxRounds"/> search rounds, or start and goal are the same cell.
    /// </summary>
    public List<Node> FindPath(Vector2 start, Vector2 end)
    {
        var path = new List<Node>();
        var startNode = GetNode(start);
        var endNode = GetNode(end);
        if (startNode == null || endNode == null || endNode.Cost > BlockedCost)
            return path;

        var open = new List<Node> { startNode };
        var openSet = new HashSet<Node> { startNode };
        var closed = new HashSet<Node>();
        bool reached = false;

        for (int round = 0; round < MaxRounds && open.Count > 0; round++)
        {
            int best = 0;
            for (int i = 1; i < open.Count; i++)
            {
                var n = open[i];
                var b = open[best];
                if (n.CostF < b.CostF || (n.CostF == b.CostF && n.CostH < b.CostH))
                    best = i;
            }
            var current = open[best];
            open.RemoveAt(best);
            openSet.Remove(current);
            closed.Add(current);

            if (current == endNode)
            {
                reached = true;
                break;
            }

            foreach (var neighbour in GetNeighbours(current))
            {
                if (neighbour.Cost >= BlockedCost || closed.Contains(neighbour))
                    continue;
                int g = current.CostG + GetDistance(current, neighbour);
                bool isOpen = openSet.Contains(neighbour);
                if (g < neighbour.CostG || !isOpen)
                {
                    neighbour.CostG = g;
                    neighbour.CostH = GetDistance(neighbour, endNode);
                    neighbour.ParentNode = current;
                    if (!isOpen)
                    {
                        open.Add(neighbour);
                        openSet.Add(neighbour);
                    }
                }
            }
        }

        // Parent links left over from an earlier search must not be read as a way to an unreached goal.
        if (!reached)
            return path;
        for (var n = endNode; n != startNode && n != null; n = n.ParentNode)
            path.Add(n);
        path.Reverse();
        return path;
    }

    /// <summary>
    /// A random walk of up to <paramref name="length"/> cells from <paramref name="start"/> (the start
    /// itself not included). It never steps straight back, only onto cells below
    /// <see cref="WalkableCost"/>, and after the first step prefers cells far from the start.
    /// </summary>
    public List<Node> FindPath2(Vector2 start, int length)
    {
        var path = new List<Node>();
        if (length <= 0)
            return path;
        var origin = GetNode(start);
        if (origin == null)
            return path;

        var rng = Random;
        var current = origin;
        Node? previous = null;
        var candidates = new List<Node>(4);
        var weights = new List<float>(4);
        for (int step = 0; step < length; step++)
        {
            candidates.Clear();
            weights.Clear();
            AddCandidate(current.X - 1, current.Y);
            AddCandidate(current.X + 1, current.Y);
            AddCandidate(current.X, current.Y - 1);
            AddCandidate(current.X, current.Y + 1);
            if (candidates.Count == 0)
                break;

            Node chosen;
            if (step == 0)
            {
                chosen = candidates[rng.Range(0, candidates.Count)];
            }
            else
            {
                float sum = 0f;
                foreach (var w in weights)
                    sum += w;
                float r = rng.Range(1f, sum);
                chosen = candidates[0];
                float total = 0f;
                for (int i = 0; i < candidates.Count; i++)
                {
                    total += weights[i];
                    if (total >= r)
                    {
                        chosen = candidates[i];
                        break;
                    }
                }
            }
            path.Add(chosen);
            previous = current;
            current = chosen;
        }
        return path;

        void AddCandidate(int x, int y)
        {
            var n = GetNode(x, y);
            if (n == null || n.Cost >= WalkableCost || n == previous)
                return;
            candidates.Add(n);
            weights.Add(Distance(n.X, n.Y, origin.X, origin.Y));
        }
    }
}
