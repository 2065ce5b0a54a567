using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Game.Tests.Pathfinding;

/// <summary>
/// The grid search in its plainest form, kept as the yardstick for the game's fast one: the open
/// cells in a list in the order they joined it, the best one found by a scan from first to last
/// (lower total cost, then lower estimate; on a full tie the earlier entry stays), a hash set of
/// the closed cells, and linear membership tests on the open list. The game's search must make
/// exactly the same choices and leave exactly the same costs and parents in the cells.
/// </summary>
internal sealed class PlainGridSearch(GridBase grid)
{
    private readonly List<Node> openList = [];
    private readonly HashSet<Node> closeSet = [];

    /// <summary>Searches from <paramref name="startNode"/> to <paramref name="endNode"/>; true when the end was reached.</summary>
    public bool FindingPath(Node startNode, Node endNode)
    {
        openList.Clear();
        closeSet.Clear();
        openList.Add(startNode);
        while (openList.Count > 0)
        {
            Node best = openList[0];
            for (int i = 0; i < openList.Count; i++)
            {
                Node candidate = openList[i];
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
            foreach (Node neighbour in grid.GetNeighor(best))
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

    private static int GetDistanceNodes(Node a, Node b)
    {
        int dx = Math.Abs(a.m_GridX - b.m_GridX);
        int dy = Math.Abs(a.m_GridY - b.m_GridY);
        return dx > dy ? (14 * dy) + (10 * (dx - dy)) : (14 * dx) + (10 * (dy - dx));
    }
}
