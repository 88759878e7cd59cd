namespace brenvok;

/// <summary>One cell of a path-finding grid.</summary>
public class Node
{
    public int X;
    public int Y;
    /// <summary>The cell's weight: 9999 or more blocks the cell for paths, 1000 or more for random walks.</summary>
    public int Cost;
    /// <summary>Cost of the best known way from the search's start.</summary>
    public int CostG;
    /// <summary>Estimated cost from here to the goal.</summary>
    public int CostH;
    /// <summary>The cell this one was reached from.</summary>
    public Node? ParentNode;

    public Node(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int CostF => CostG + CostH;

    public override string ToString() => $"({X.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {Y.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
}
