using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// A runner's way-finding: when asked, it draws a random free cell of the scene's grid, moves its
/// destination marker ("enemy_target") there, searches a path from the runner's cell and lays one
/// marker per cell of it under its container ("enemyPathContainer_" and the runner's name), from
/// the end back, so that the container's last child is the next one to run to. Neither the start
/// cell nor the one after it gets a marker. After a re-target it ignores further requests for 2 s.
/// With <see cref="showPath"/> off the markers are laid all the same, but unseen. A marker lifted
/// off the path (reached, or of the old path) is set aside and laid again on a later path, where
/// the markers are only drawn: a path of fifty cells would otherwise build and destroy fifty
/// objects from their template.
/// </summary>
public sealed class FindPath : Component, IContentCheck
{
    /// <summary>Seconds after a re-target during which no other is made.</summary>
    internal const float RepositionDelay = 2f;

    /// <summary>The destination marker, made on start.</summary>
    internal SceneObject? target;

    internal GridBase? m_Grid;

    /// <summary>
    /// The free cells to draw destinations from: the grid's own list, the same cells in the same
    /// order as a copy would hold, since the grid is built once and no one changes the list.
    /// </summary>
    internal IReadOnlyList<Node> emptyNode = [];

    internal bool repositionWait;

    /// <summary>Keep the markers visible.</summary>
    public bool showPath;

    /// <summary>The destination marker's template.</summary>
    public Template? targetMarker;

    /// <summary>The template of one marker on the path.</summary>
    public Template? enemyPathMarker;

    /// <summary>Parent of the path markers, made on start.</summary>
    public SceneObject? enemyPathContainer;

    private readonly List<MeshRenderer> renderers = [];

    /// <summary>Markers lifted off the path, oldest first: those set aside by now are laid again.</summary>
    private readonly Queue<SceneObject> spareMarkers = new();

    /// <summary>Whether markers are kept (null until the first is built): only for a marker that is nothing but drawn parts.</summary>
    private bool? keepsMarkers;

    /// <summary>The <see cref="showPath"/> the kept markers were laid with.</summary>
    private bool spareMarkersShown;

    protected override void Start()
    {
        if (targetMarker is not null)
        {
            target = Instantiate(targetMarker, Vector3.Zero, Quaternion.Identity);
            target.Name = "enemy_target";
            // Hidden from the start, not just from the first re-target: until then it would
            // stand at the world origin, a stray disc in the middle of the zone.
            if (!showPath)
            {
                Hide(target);
            }
        }
        enemyPathContainer = World.CreateObject("enemyPathContainer_" + Object.Name);
        m_Grid = World.Find("GridBase")?.GetComponent<GridBase>();
    }

    /// <summary>
    /// Draws a free cell and searches a path to it from where the runner stands. Nothing happens
    /// within 2 s of the last re-target, without a grid, or when the grid has no free cell at all.
    /// </summary>
    public void RepositionTrget()
    {
        if (repositionWait || m_Grid is null)
        {
            return;
        }
        if (emptyNode.Count == 0)
        {
            CreateEmptyNodeSpace();
        }
        if (emptyNode.Count == 0)
        {
            return;
        }
        Node cell = emptyNode[World.Random.Range(0, emptyNode.Count)];
        Vector3 destination = cell.m_WorldPos;
        if (target.Exists())
        {
            target.Position = destination;
            if (!showPath)
            {
                Hide(target);
            }
        }
        FindingPath(Object.Position, destination);
        repositionWait = true;
        Invoke(nameof(EnableReposition), RepositionDelay);
    }

    public void EnableReposition() => repositionWait = false;

    /// <summary>
    /// Clears the old markers and searches from the cell of <paramref name="start"/> to the cell of
    /// <paramref name="end"/>; when the end is reached, lays the new path. A path that ends where it
    /// starts has nothing to lay: the runner stays idle until it re-targets.
    /// </summary>
    public void FindingPath(Vector3 start, Vector3 end)
    {
        Node? startNode = m_Grid?.GetFromPosition(start);
        Node? endNode = m_Grid?.GetFromPosition(end);
        if (m_Grid is null || startNode is null || endNode is null)
        {
            return;
        }
        ClearPath();
        if (m_Grid.Search.Run(startNode, endNode))
        {
            GeneratePath(startNode, endNode);
        }
    }

    /// <summary>Destroys every marker of the path (at the end of the frame).</summary>
    public void ClearPath()
    {
        if (!enemyPathContainer.Exists())
        {
            return;
        }
        for (int i = 0; i < enemyPathContainer.ChildCount; i++)
        {
            RemoveMarker(enemyPathContainer.GetChild(i));
        }
    }

    /// <summary>
    /// Lifts <paramref name="marker"/> off the path at the end of the frame, as a destruction
    /// would: a marker of this path is kept for the next one where markers are kept, anything
    /// else is destroyed.
    /// </summary>
    public void RemoveMarker(SceneObject marker)
    {
        if (keepsMarkers == true && enemyPathContainer.Exists() && marker.Parent == enemyPathContainer)
        {
            if (World.SetAside(marker))
            {
                spareMarkers.Enqueue(marker);
            }
            return;
        }
        marker.Destroy();
    }

    /// <summary>
    /// Walks the parents back from <paramref name="endNode"/>, laying a marker on each cell until
    /// the next parent is the start, and stores the cells in the grid's last path, first step on top.
    /// The walk stops at a cell without a parent and after as many steps as the grid has cells, so
    /// parents left over from other searches can never make it run on; a path from a cell to
    /// itself lays nothing.
    /// </summary>
    public void GeneratePath(Node startNode, Node endNode)
    {
        if (m_Grid is null)
        {
            return;
        }
        Stack<Node> path = m_Grid.m_Path;
        path.Clear();
        Node current = endNode;
        int limit = m_Grid.Cells.Length;
        while (current != startNode && current.m_Parent is Node parent && parent != startNode && limit-- > 0)
        {
            path.Push(current);
            LayMarker(current);
            current = parent;
        }
    }

    /// <summary>The cost estimate between two cells (diagonals 14, straight steps 10).</summary>
    public int GetDistanceNodes(Node node1, Node node2) => GridCost.Estimate(node1, node2);

    /// <summary>Takes the grid's free cells, walkable and outside the first column and row, column by column.</summary>
    public void CreateEmptyNodeSpace()
    {
        if (m_Grid is not null)
        {
            emptyNode = m_Grid.emptyNode;
        }
    }

    protected override void OnDestroyed() => DropSpareMarkers();

    /// <summary>Removes the destination marker, the path's markers and the runner itself (for a destroy list).</summary>
    public void DestroyFunction()
    {
        target?.Destroy();
        enemyPathContainer?.Destroy();
        Object.Destroy();
    }

    private void LayMarker(Node cell)
    {
        if (enemyPathMarker is null || !enemyPathContainer.Exists())
        {
            return;
        }
        if (spareMarkersShown != showPath)
        {
            DropSpareMarkers(); // kept hidden, they would not show now, or the other way round
            spareMarkersShown = showPath;
        }
        if (TakeSpareMarker() is SceneObject spare)
        {
            // Its placement under the container, its parts and their switches are as a new
            // marker's: only its place on the path changes.
            World.PutBack(spare, enemyPathContainer);
            spare.Position = cell.m_WorldPos;
            return;
        }
        SceneObject marker = Instantiate(enemyPathMarker, Vector3.Zero, Quaternion.Identity);
        marker.SetParent(enemyPathContainer);
        marker.Position = cell.m_WorldPos;
        if (!showPath)
        {
            Hide(marker);
        }
        keepsMarkers ??= OnlyDrawn(marker);
    }

    /// <summary>The oldest marker lifted off the path that has left the scene by now, if any.</summary>
    private SceneObject? TakeSpareMarker()
    {
        while (spareMarkers.Count > 0)
        {
            SceneObject m = spareMarkers.Peek();
            if (m.IsSetAside)
            {
                spareMarkers.Dequeue();
                return m;
            }
            if (m.Exists())
            {
                return null; // lifted this frame: it leaves at the end of the frame, as do those after it
            }
            spareMarkers.Dequeue(); // destroyed meanwhile
        }
        return null;
    }

    private void DropSpareMarkers()
    {
        while (spareMarkers.Count > 0)
        {
            World.Destroy(spareMarkers.Dequeue());
        }
    }

    /// <summary>
    /// Whether every component of the marker only draws it: such a marker holds nothing that its
    /// time on a path changes, so laying it again is laying a new one.
    /// </summary>
    private static bool OnlyDrawn(SceneObject marker)
    {
        var parts = new List<Component>();
        marker.GetComponentsInChildren(parts, includeInactive: true);
        return parts.TrueForAll(static c => c.GetType() == typeof(MeshRenderer));
    }

    private void Hide(SceneObject marker)
    {
        // The list is filled afresh: kept from one marker to the next, it held every marker ever
        // hidden, destroyed ones too, and each hide walked them all again.
        renderers.Clear();
        marker.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (MeshRenderer r in renderers)
        {
            r.Enabled = false;
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (targetMarker is null)
        {
            context.Error(context.ComponentMark, "FindPath needs its destination marker 'targetMarker'");
        }
        if (enemyPathMarker is null)
        {
            context.Error(context.ComponentMark, "FindPath needs its path marker 'enemyPathMarker'");
        }
    }
}
