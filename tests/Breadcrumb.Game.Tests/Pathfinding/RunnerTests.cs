/*
 * Exercises path finding over the grid, the markers laid along a path and the runner that follows
 * them. Each test builds its world in a fixed order: walls, then the grid, which reads them when
 * it is built, then the runner, which is placed by grid cell. Tests then either ask for a path
 * directly and inspect the container's children, or let the world run and watch the runner.
 * Removed markers stay in the container until the frame ends, so the world is stepped before
 * leftovers are counted.
 */
using System.Numerics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Pathfinding;

namespace Breadcrumb.Game.Tests.Pathfinding;

/// <summary>
/// Cell [x, y] has its centre at (x - 4.5, y - 4.5) on the X and Z axes, and the walls in these
/// tests are placed by that: cell [7, 7] lies at (2.5, 2.5).
/// </summary>
public class RunnerTests
{
    /// <summary>
    /// Markers awaiting destruction are still children, so they are filtered out; the rest are
    /// turned back into cells by their position, in child order.
    /// </summary>
    private static string MarkerCells(FindPath path, GridBase grid) =>
        string.Join(" ", path.enemyPathContainer!.Children.Where(m => !m.IsDestroyRequested).Select(m => grid.GetFromPosition(m.Position)));

    /// <summary>
    /// The way to [6, 2] is [3, 2], [4, 2], [5, 2], [6, 2]; the first step gets no marker, so three
    /// remain. The diagonal to [5, 5] has three steps and leaves two.
    /// </summary>
    [Theory]
    [InlineData(6, 2, "[6, 2] [5, 2] [4, 2]", "[4, 2] [5, 2] [6, 2]")]
    [InlineData(5, 5, "[5, 5] [4, 4]", "[4, 4] [5, 5]")]
    [InlineData(2, 8, "[2, 8] [2, 7] [2, 6] [2, 5] [2, 4]", "[2, 4] [2, 5] [2, 6] [2, 7] [2, 8]")]
    public void Markers_run_from_the_end_back_to_the_cell_two_steps_after_the_start(int x, int y, string expected, string stack)
    {
        var w = new RunnerWorld();
        GridBase grid = w.AddGrid();
        (FindPath path, _) = w.AddRunner(2, 2);
        path.FindingPath(w.Cell(2, 2), w.Cell(x, y));

        Assert.Equal(expected, MarkerCells(path, grid));
        // A stack is listed from its top, so this text runs in walking order while the markers run
        // the other way.
        Assert.Equal(stack, RunnerWorld.Cells(grid.m_Path)); // the first step on top
        Assert.Equal("enemyPathContainer_Runner", path.enemyPathContainer!.Name);
        Assert.Equal("enemy_target", path.target!.Name);
        Assert.All(path.enemyPathContainer.Children, m => Assert.True(m.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void A_path_round_a_wall_keeps_to_walkable_cells()
    {
        var w = new RunnerWorld();
        // X from -0.4 to 0.4 touches the cells on both sides of 0; Z from -3.4 to 3.4 reaches from
        // row 1 (-4 to -3) to row 8 (3 to 4). Rows 0 and 9 stay free.
        w.AddWall(new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 6.8f)); // columns 4 and 5, rows 1 to 8
        GridBase grid = w.AddGrid();
        (FindPath path, _) = w.AddRunner(3, 5);
        path.FindingPath(w.Cell(3, 5), w.Cell(7, 5));
        Assert.NotEmpty(path.enemyPathContainer!.Children);
        Assert.All(grid.m_Path, n => Assert.True(n.m_CanWalk, $"{n} is blocked"));
        Assert.Contains(grid.m_Path, n => n.m_GridY == 9); // round the wall's far end: row 0 is never entered
    }

    [Fact]
    public void An_unreachable_or_neighbouring_destination_lays_no_marker()
    {
        // The pen's walls are 3 long and overlap at the corners, which leaves no diagonal gap, yet
        // they stop 0.1 short of the cell inside: the lower one ends at Z 1.9 and the cell starts
        // at 2.
        var w = new RunnerWorld();
        // A pen of walls round cell [7, 7].
        w.AddWall(new Vector3(2.5f, 0.5f, 1.5f), new Vector3(3f, 1f, 0.8f));
        w.AddWall(new Vector3(2.5f, 0.5f, 3.5f), new Vector3(3f, 1f, 0.8f));
        w.AddWall(new Vector3(1.5f, 0.5f, 2.5f), new Vector3(0.8f, 1f, 3f));
        w.AddWall(new Vector3(3.5f, 0.5f, 2.5f), new Vector3(0.8f, 1f, 3f));
        GridBase grid = w.AddGrid();
        // The destination itself is free, so the failed search below is due to the pen and not to
        // a blocked end.
        Assert.True(grid.m_Grid[7, 7].m_CanWalk);
        (FindPath path, _) = w.AddRunner(2, 2);
        path.FindingPath(w.Cell(2, 2), w.Cell(4, 2));
        Stack<Node> last = grid.m_Path;
        string before = RunnerWorld.Cells(last);

        List<SceneObject> laid = [.. path.enemyPathContainer!.Children];
        path.FindingPath(w.Cell(2, 2), w.Cell(7, 7));
        Assert.Equal(before, RunnerWorld.Cells(grid.m_Path)); // the last path found stays
        w.World.Tick(0f);
        Assert.Equal(0, path.enemyPathContainer.ChildCount); // the old markers are lifted at the end of the frame
        Assert.DoesNotContain(laid, m => m.Exists());

        // A path of one step consists only of the step that gets no marker.
        path.FindingPath(w.Cell(2, 2), w.Cell(3, 3));
        w.World.RunSteps(1);
        Assert.Equal(0, path.enemyPathContainer.ChildCount);
    }

    [Fact]
    public void A_destination_on_the_runners_own_cell_lays_nothing_even_with_parents_left_in_a_loop()
    {
        var w = new RunnerWorld();
        GridBase grid = w.AddGrid();
        (FindPath path, EnemyRun run) = w.AddRunner(4, 4);
        // Parent links left by other searches may form a loop through the start cell.
        Node a = grid.m_Grid[4, 4];
        Node b = grid.m_Grid[5, 5];
        a.m_Parent = b;
        b.m_Parent = a;
        // The offset of 0.2 stays within the cell's half width of 0.5, so start and end are the
        // same node; following its parents would go round [4, 4] and [5, 5] without end.
        path.FindingPath(w.Cell(4, 4), w.Cell(4, 4) + new Vector3(0.2f, 0f, 0.2f));
        Assert.Equal(0, path.enemyPathContainer!.ChildCount);
        Assert.Empty(grid.m_Path);

        // A walk back that meets no start at all stops at the grid's size, or at a missing parent.
        path.GeneratePath(grid.m_Grid[1, 1], a);
        // Cell [1, 1] is not on the loop, so only the limit of 100 cells can end this walk.
        Assert.InRange(path.enemyPathContainer.ChildCount, 1, grid.Cells.Length);
        // The chain is now [4, 4], [5, 5], then null: two cells, of which one gets a marker.
        b.m_Parent = null;
        path.ClearPath();
        w.World.RunSteps(1);
        path.GeneratePath(grid.m_Grid[1, 1], a);
        Assert.Equal(1, path.enemyPathContainer.ChildCount);
        _ = run;
    }

    [Fact]
    public void A_retarget_within_two_seconds_of_the_last_does_nothing()
    {
        var w = new RunnerWorld();
        w.AddGrid();
        (FindPath path, EnemyRun run) = w.AddRunner(2, 2, showPath: false);
        run.Enabled = false; // only the requests of this test
        Assert.False(path.target!.GetComponent<MeshRenderer>()!.Enabled); // not even at the origin before the first re-target
        path.RepositionTrget();
        Vector3 first = path.target!.Position;
        Assert.True(path.repositionWait);
        Assert.False(path.target.GetComponent<MeshRenderer>()!.Enabled); // hidden with showPath off
        Assert.All(path.enemyPathContainer!.Children, m => Assert.False(m.GetComponent<MeshRenderer>()!.Enabled));

        // The refused request at 1.9 s must not restart the wait: at 2.1 s the wait begun by the
        // first request has to be over.
        w.World.RunFor(1.9f);
        path.RepositionTrget();
        Assert.Equal(first, path.target.Position);
        w.World.RunFor(0.2f);
        Assert.False(path.repositionWait);
        path.RepositionTrget();
        Assert.NotEqual(first, path.target.Position);
    }

    [Fact]
    public void A_grid_without_free_cells_makes_a_retarget_do_nothing()
    {
        var w = new RunnerWorld();
        // The wall covers 20 by 20 units, so all 100 cells are blocked. They still have positions,
        // which is why a runner can be placed on one.
        w.AddWall(new Vector3(0f, 0.5f, 0f), new Vector3(20f, 1f, 20f));
        GridBase grid = w.AddGrid();
        Assert.Empty(grid.emptyNode);
        (FindPath path, _) = w.AddRunner(2, 2);
        path.RepositionTrget();
        // A request that finds no free cell must not start the two-second wait.
        Assert.False(path.repositionWait);
        Assert.Equal(Vector3.Zero, path.target!.Position);
        w.World.RunFor(5f); // the runner's own ticks too
    }

    [Fact]
    public void A_marker_at_exactly_one_unit_is_reached_and_the_speed_is_held_to_the_limit()
    {
        var w = new RunnerWorld();
        w.AddGrid();
        (FindPath path, EnemyRun run) = w.AddRunner(2, 2);
        SceneObject runner = run.Object;
        SceneObject near = w.World.CreateObject("Near", path.enemyPathContainer);
        SceneObject far = w.World.CreateObject("Far", path.enemyPathContainer);
        run.rb!.UseGravity = false;
        run.rb.Velocity = new Vector3(10f, 0f, 0f); // knocked far faster than it may run
        far.Position = runner.Position + new Vector3(0f, 0f, 1.0001f);
        near.Position = runner.Position + new Vector3(0f, 0f, 1f);

        // The last child is the one run to: "Far", just beyond reach.
        w.World.RunSteps(1);
        Assert.Same(far, run.currentTarget);
        Assert.False(far.IsDestroyed);
        Assert.InRange(run.rb.Velocity.Length(), 0f, run.speedMax + 1e-3f);

        // With "Far" out of the container, "Near" is the last child. It is placed again because
        // the runner has moved since, and the distance must be exactly one unit.
        far.SetParent(null);
        near.Position = runner.Position + new Vector3(1f, 0f, 0f);
        w.World.RunSteps(1);
        Assert.Same(near, run.currentTarget);
        Assert.True(near.IsDestroyed);
    }

    [Fact]
    public void A_runner_roams_its_grid_from_destination_to_destination()
    {
        var w = new RunnerWorld();
        w.AddWall(new Vector3(-1f, 0.5f, 1f), new Vector3(2f, 1f, 2f));
        GridBase grid = w.AddGrid();
        (FindPath path, EnemyRun run) = w.AddRunner(2, 2);
        SceneObject runner = run.Object;

        w.World.RunFor(1.5f);
        Assert.Equal(0, path.enemyPathContainer!.ChildCount); // idle until the first tick, at 2 s
        Assert.Equal(Vector3.Zero, path.target!.Position);

        var visited = new HashSet<Node>();
        int destinations = 0;
        Vector3 lastTarget = path.target.Position;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            w.World.Tick(1f / 60f);
            visited.Add(grid.GetFromPosition(runner.Position)!);
            if (path.target.Position != lastTarget)
            {
                lastTarget = path.target.Position;
                destinations++;
            }
            Assert.InRange(run.rb!.Velocity.Length(), 0f, run.speedMax + 0.5f);
        }
        // The watch lasts from 1.5 s to 21.5 s. With the first destination at 2 s and at least 2 s
        // between them, they can fall at 2, 4 and so on up to 20 s: ten at most.
        Assert.InRange(destinations, 3, 10);
        Assert.True(visited.Count > 15, $"visited only {visited.Count} cells");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Markers_lifted_off_the_path_are_laid_again_and_the_runner_runs_as_with_new_ones(bool showPath)
    {
        // A marker with a part that does more than draw is built anew for every cell: the yardstick.
        (RunnerWorld kept, FindPath keptPath) = Roaming(TwoPartMarker(inert: false), showPath);
        (RunnerWorld built, FindPath builtPath) = Roaming(TwoPartMarker(inert: true), showPath);
        // The sets hold the distinct markers seen so far: one that is laid again counts once,
        // while a newly built one adds to the number.
        var keptMarkers = new HashSet<SceneObject>();
        var builtMarkers = new HashSet<SceneObject>();
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            kept.World.Tick(1f / 60f);
            built.World.Tick(1f / 60f);
            Assert.Equal(Snapshot(builtPath), Snapshot(keptPath));
            keptMarkers.UnionWith(keptPath.enemyPathContainer!.Children);
            builtMarkers.UnionWith(builtPath.enemyPathContainer!.Children);
        }
        Assert.True(keptMarkers.Count * 2 < builtMarkers.Count, $"{keptMarkers.Count} markers kept, {builtMarkers.Count} built");

        // Paths laid twice in one frame: the first one's markers are still leaving when the second is laid.
        foreach ((RunnerWorld w, FindPath p) in new[] { (kept, keptPath), (built, builtPath) })
        {
            p.FindingPath(p.Object.Position, w.Cell(8, 8));
            p.FindingPath(p.Object.Position, w.Cell(7, 1));
            w.World.Tick(1f / 60f);
        }
        Assert.Equal(Snapshot(builtPath), Snapshot(keptPath));
        // Equal ids for the next object mean that both worlds have handed out ids alike, though
        // one of them made fewer markers.
        Assert.Equal(built.World.CreateObject("next").Id, kept.World.CreateObject("next").Id);

        builtPath.DestroyFunction();
        keptPath.DestroyFunction();
        kept.World.Tick(1f / 60f);
        built.World.Tick(1f / 60f);
        // Equal totals show that no spare marker outlives its runner; the next check covers each
        // marker seen in the main loop, on the path or off it.
        Assert.Equal(built.World.AllObjects().Count(), kept.World.AllObjects().Count());
        Assert.DoesNotContain(keptMarkers, m => m.Exists());
    }

    /// <summary>
    /// Both worlds get the same wall, grid and start cell; only the marker template differs, so a
    /// difference in the run comes from that.
    /// </summary>
    private static (RunnerWorld World, FindPath Path) Roaming(Template marker, bool showPath)
    {
        var w = new RunnerWorld();
        w.AddWall(new Vector3(-1f, 0.5f, 1f), new Vector3(2f, 1f, 2f));
        w.AddGrid();
        return (w, w.AddRunner(2, 2, showPath, marker: marker).Path);
    }

    /// <summary>
    /// The extra component sits on the child, so whether a marker can be laid again cannot be told
    /// from its root alone.
    /// </summary>
    private static CodeTemplate TwoPartMarker(bool inert) => new CodeTemplate("Marker", w =>
    {
        SceneObject m = w.CreateObject("Marker");
        m.AddComponent<MeshRenderer>();
        SceneObject glow = w.CreateObject("Glow", m);
        glow.AddComponent<MeshRenderer>();
        if (inert)
        {
            glow.AddComponent<Inert>();
        }
        return m;
    });

    /// <summary>The runner's placement and its path's markers, to the bit.</summary>
    private static string Snapshot(FindPath path)
    {
        // Raw bits are stricter than comparing floats with ==: 0 and -0 differ here, as 0 and
        // -2147483648.
        static string Bits(Vector3 v) =>
            $"{BitConverter.SingleToInt32Bits(v.X)},{BitConverter.SingleToInt32Bits(v.Y)},{BitConverter.SingleToInt32Bits(v.Z)}";
        // Markers are listed in child order with their parts and renderer state, so one laid again
        // but left hidden, displaced or out of turn changes the text.
        IEnumerable<string> markers = path.enemyPathContainer!.Children.Select(m =>
            $"{m.Name}@{Bits(m.LocalPosition)}:{m.LocalRotation}:{Bits(m.LocalScale)}:{m.ActiveInHierarchy}" +
            string.Concat(m.Children.Select(g => $"/{g.Name}@{Bits(g.LocalPosition)}:{g.GetComponent<MeshRenderer>()!.IsActiveAndEnabled}")) +
            $":{m.GetComponent<MeshRenderer>()!.IsActiveAndEnabled}");
        return $"{Bits(path.Object.Position)} {Bits(path.Object.GetComponent<EnemyRun>()!.body!.Forward)} {Bits(path.target!.Position)} | {string.Join(" ", markers)}";
    }

    private sealed class Inert : Component;

    [Fact]
    public void DestroyFunction_removes_the_runner_its_markers_and_its_destination()
    {
        var w = new RunnerWorld();
        w.AddGrid();
        (FindPath path, _) = w.AddRunner(2, 2);
        path.FindingPath(w.Cell(2, 2), w.Cell(8, 8));
        SceneObject container = path.enemyPathContainer!;
        SceneObject marker = container.GetChild(0);
        SceneObject target = path.target!;
        path.DestroyFunction();
        w.World.RunSteps(1);
        Assert.True(path.Object.IsDestroyed);
        Assert.True(container.IsDestroyed);
        Assert.True(marker.IsDestroyed);
        Assert.True(target.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_overlay_shows_the_outline_and_with_gizmos_the_cells_and_the_last_path(bool gizmos)
    {
        var w = new RunnerWorld();
        // The wall spans 0.25 to 0.75 on X and Z, well inside the cell from 0 to 1, so no
        // neighbour is blocked.
        w.AddWall(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 1f, 0.5f)); // blocks cell [5, 5]
        GridBase grid = w.AddGrid();
        grid.drawGizmos = gizmos;
        (FindPath path, _) = w.AddRunner(2, 2);
        path.FindingPath(w.Cell(2, 2), w.Cell(2, 8));
        w.World.Debug.Enabled = true;
        w.World.RunSteps(1);

        List<Engine.Rendering.DebugDraw.Box> tiles = [.. w.World.Debug.Boxes.Where(b => !b.Wire && b.Size.X == 0.9f)];
        Assert.Contains(w.World.Debug.Boxes, b => b.Wire && b.Size == new Vector3(10f, 1f, 10f) && b.Center == grid.Object.Position);
        if (!gizmos)
        {
            Assert.Empty(tiles);
            return;
        }
        // One tile for each of the 100 cells and five more for the path: [2, 3] to [2, 8] are six
        // steps, less the first.
        Assert.Equal(100 + 5, tiles.Count);
        Assert.Single(tiles, t => t.Color.G < 0.5f && t.Center.X == w.Cell(5, 5).X && t.Center.Z == w.Cell(5, 5).Z); // red
        // The count holds only while the tiles of the cells, free or blocked, have a red part of
        // 0.5 or more.
        Assert.Equal(5, tiles.Count(t => t.Color.R < 0.5f)); // green: the path
    }
}
