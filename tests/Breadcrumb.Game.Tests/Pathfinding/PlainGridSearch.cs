namespace Breadcrumb.Game.Tests.Pathfinding;

/// <summary>
/// The grid search in its plainest form, kept as the yardstick for the game's fast one: the open
/// cells in a list in the order they joined it, the best one found by a scan from first to last
/// (lower total cost, then lower estimate; on a full tie the earlier entry stays), a hash set of
/// the closed cells, and linear membership tests on the open list. The game's search must make
/// exactly the same choices and leave exactly the same costs and parents in the cells of a twin
/// grid (<see cref="PlainGrid"/>).
/// </summary>
internal sealed class PlainGridSearch(PlainGrid grid)
{
    private readonly List<PlainCell> openList = [];
    private readonly HashSet<PlainCell> closeSet = [];

    /// <summary>Searches from <paramref name="startNode"/> to <paramref name="endNode"/>; true when the end was reached.</summary>
    public bool FindingPath(PlainCell startNode, PlainCell endNode)
    {
        openList.Clear();
        closeSet.Clear();
        openList.Add(startNode);
        while (openList.Count > 0)
        {
            PlainCell best = openList[0];
            for (int i = 0; i < openList.Count; i++)
            {
                PlainCell candidate = openList[i];
                if (candidate.FCost < best.FCost || (candidate.FCost == best.FCost && candidate.m_hCost < best.m_hCost))
                {
                    best = candidate;
                }
            }
            openList.Remove(best);
            closeSet.Add(best);
            if (best == endNode)
            {
                return true;
            }
            foreach (PlainCell neighbour in grid.GetNeighor(best))
            {
                if (!neighbour.m_CanWalk || closeSet.Contains(neighbour))
                {
                    continue;
                }
                int g = best.m_gCost + GetDistanceNodes(best, neighbour);
                bool open = openList.Contains(neighbour);
                if (g < neighbour.m_gCost || !open)
                {
                    neighbour.m_gCost = g;
                    neighbour.m_hCost = GetDistanceNodes(neighbour, endNode);
                    neighbour.m_Parent = best;
                    if (!open)
                    {
                        openList.Add(neighbour);
                    }
                }
            }
        }
        return false;
    }

    private static int GetDistanceNodes(PlainCell a, PlainCell b)
    {
        int dx = Math.Abs(a.m_GridX - b.m_GridX);
        int dy = Math.Abs(a.m_GridY - b.m_GridY);
        return dx > dy ? (14 * dy) + (10 * (dx - dy)) : (14 * dx) + (10 * (dy - dx));
    }
}
