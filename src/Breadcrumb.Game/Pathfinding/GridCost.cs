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

    /// <summary>
    /// The estimate for an offset of <paramref name="dx"/> columns and <paramref name="dy"/> rows:
    /// every step straight, less what each diagonal saves. Written without branches, since the
    /// search works it out for thousands of cells whose signs and sides change all the time.
    /// </summary>
    public static int Estimate(int dx, int dy)
    {
        int ax = (dx ^ (dx >> 31)) - (dx >> 31);
        int ay = (dy ^ (dy >> 31)) - (dy >> 31);
        int d = ax - ay;
        int shorter = ay + (d & (d >> 31));
        return (Straight * (ax + ay)) - (((2 * Straight) - Diagonal) * shorter);
    }
}
