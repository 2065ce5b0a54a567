using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Navigation;

public class NavDebugDrawTests
{
    [Fact]
    public void The_overlay_shows_the_walkable_cells_and_the_paths_only_while_it_is_on()
    {
        var w = new World();
        w.Navigation.Bake(
            [NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f)), NavBakeShape.Box(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 2f, 6f))],
            [new NavAreaBox(NavBakeShape.Box(new Vector3(0f, 0f, 4f), new Vector3(10f, 1f, 1f)), 3)]);
        SceneObject o = w.CreateObject("zombie");
        o.Position = new Vector3(-3f, 0f, 0f);
        NavAgent agent = o.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(3f, 0f, 0f));
        w.Tick(1f / 60f);
        Assert.Empty(w.Debug.Boxes);
        Assert.Empty(w.Debug.Lines);

        w.Debug.Enabled = true;
        w.Tick(1f / 60f);
        // One flat box per run of equal cells along a row: the wall splits the rows it crosses.
        var runs = w.Navigation.DebugAreaBoxes;
        Assert.Equal(runs.Count, w.Debug.Boxes.Count);
        float area = runs.Sum(r => r.Size.X * w.Navigation.Grid!.CellSize);
        int open = Enumerable.Range(0, w.Navigation.Grid!.CellCount).Count(c => w.Navigation.Grid.AreaOf(c) != 0);
        Assert.Equal(open * 0.0625f, area, 2);
        Assert.Equal(2, runs.Select(r => r.Color).Distinct().Count());
        // The path: one line per corner still ahead, the first from the agent itself.
        Assert.Equal(agent.Corners.Count - 1, w.Debug.Lines.Count);
        Assert.Equal(o.Position.X, w.Debug.Lines[0].From.X, 3);
        Assert.Equal(3f, w.Debug.Lines[^1].To.X, 3);
    }
}
