namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// Step costs on the grid, in tenths of a cell edge: 10 for a straight step, 14 for a diagonal.
/// The estimate between two cells is the cost of the way with no obstacle: diagonals as far as
/// the shorter of the two distances, straight steps for the rest.
/// </summary>
internal static class GridCost
{
    public const int Straight = 10;
    public const int Diagonal = 14;

    public static int Estimate(Node a, Node b) => Estimate(a.m_GridX - b.m_GridX, a.m_GridY - b.m_GridY);

    public static int Estimate(int dx, int dy)
    {
        dx = Math.Abs(dx);
        dy = Math.Abs(dy);
        return dx > dy
            ? (Diagonal * dy) + (Straight * (dx - dy))
            : (Diagonal * dx) + (Straight * (dy - dx));
    }
}
