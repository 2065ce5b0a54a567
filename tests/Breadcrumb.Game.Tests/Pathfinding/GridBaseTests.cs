/*
 * Checks how GridBase sizes itself, places its cells, maps positions to them, lists neighbours and
 * free cells, and rejects bad dimensions. The geometry tests need no world: they call Size, which
 * makes the cell array, and then CreateGrid, which fills it using a predicate for blocked cells,
 * either directly or through GridFixtures. The obstacle test lets a world build the grid from
 * physics instead. The last two write small scenes to a content folder and read back the
 * validation results.
 */
using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Pathfinding;
using Breadcrumb.Game.Tests.Hero;
using Breadcrumb.Game.Tests.LevelFlow;

namespace Breadcrumb.Game.Tests.Pathfinding;

public class GridBaseTests
{
    [Theory]
    [InlineData(10f, 0.5f, 10)]
    [InlineData(5f, 1f, 2)] // 2.5 cells: halves go to the even neighbour
    [InlineData(7f, 1f, 4)] // 3.5 cells
    [InlineData(9.4f, 1f, 5)]
    public void Columns_are_the_extent_over_the_cell_edge_rounded_halves_to_even(float extent, float radius, int columns)
    {
        // The cell edge is twice the radius: 9.4 over an edge of 2 is 4.7, which rounds to 5
        // columns.
        var grid = new GridBase { m_GridSize = new Vector2(extent, 3f), m_NodeRadius = radius };
        grid.Size();
        Assert.Equal(columns, grid.m_GridCountX);
        Assert.Equal(columns, grid.m_Grid.GetLength(0));
        Assert.Equal(radius * 2f, grid.m_NodeDiameter);
    }

    [Fact]
    public void Cell_centres_lie_around_the_grid_object_at_its_height()
    {
        var grid = new GridBase { m_GridSize = new Vector2(4f, 2f), m_NodeRadius = 0.5f };
        grid.Size();
        // The predicate says whether a cell is blocked, so returning false leaves the whole grid
        // walkable.
        grid.CreateGrid(new Vector3(10f, 0.5f, -3f), _ => false);
        // The grid's lowest corner is the centre less half the extent, x 10 - 2 = 8 and z -3 - 1 =
        // -4. Half a cell further in lies the first centre, 8.5 and -3.5. The second component of
        // m_GridSize runs along z.
        Assert.Equal(new Vector3(8.5f, 0.5f, -3.5f), grid.m_Grid[0, 0].m_WorldPos);
        Assert.Equal(new Vector3(11.5f, 0.5f, -2.5f), grid.m_Grid[3, 1].m_WorldPos);
        Assert.Equal((3, 1), (grid.m_Grid[3, 1].m_GridX, grid.m_Grid[3, 1].m_GridY));
    }

    [Theory]
    [InlineData(0.2f, -0.2f, 5, 4)]
    [InlineData(-100f, 100f, 0, 9)] // beyond the edges: the nearest edge cell
    [InlineData(100f, -100f, 9, 0)]
    [InlineData(-4.5f, 4.5f, 0, 9)] // the corner cells' own centres
    public void A_position_maps_to_its_cell_clamped_to_the_grid(float x, float z, int column, int row)
    {
        GridBase grid = GridFixtures.Build(10, 10);
        // The height of 123 is there to show that y plays no part in the lookup.
        Node cell = grid.GetFromPosition(new Vector3(x, 123f, z))!;
        Assert.Equal((column, row), (cell.m_GridX, cell.m_GridY));
    }

    [Theory]
    [InlineData(-0.75f, 0)] // column 0.5 rounds to the even 0
    [InlineData(0.75f, 2)]  // column 1.5 rounds to the even 2
    public void The_lookup_rounds_halves_to_even(float x, int column)
    {
        // The column is the fraction of the extent crossed, times the last column index. For x
        // -0.75 on a grid 3 wide that is 0.75 / 3 = 0.25, times 2, giving the tie at 0.5.
        GridBase grid = GridFixtures.Build(3, 3);
        Assert.Equal(column, grid.GetFromPosition(new Vector3(x, 0f, 0f))!.m_GridX);
    }

    [Theory]
    [InlineData(1, 1, "[1, 2] [2, 1] [2, 2]")]
    [InlineData(3, 3, "[2, 2] [2, 3] [3, 2]")]
    [InlineData(2, 2, "[1, 1] [1, 2] [1, 3] [2, 1] [2, 3] [3, 1] [3, 2] [3, 3]")]
    [InlineData(0, 0, "[1, 1]")]
    [InlineData(2, 0, "[1, 1] [2, 1] [3, 1]")]
    public void Neighbours_come_in_a_fixed_order_and_never_from_the_first_column_or_row(int x, int y, string expected)
    {
        // Blocked cells are neighbours too: the search is the one to pass them by.
        GridBase grid = GridFixtures.Build(4, 4, (cx, cy) => cx == 2 && cy == 2);
        // The order is by column, then by row, without the cell itself. Index 0 is left out on
        // both axes, so the corner [0, 0] has [1, 1] as its only neighbour. The order is asserted
        // as text, so a change in the loops shows up here.
        Assert.Equal(expected, string.Join(" ", grid.GetNeighor(grid.m_Grid[x, y])));
    }

    [Fact]
    public void Free_cells_are_the_walkable_ones_outside_the_first_column_and_row_listed_column_by_column()
    {
        GridBase grid = GridFixtures.Build(3, 3, (x, y) => x == 1 && y == 2);
        Assert.Equal("[1, 1] [2, 1] [2, 2]", string.Join(" ", grid.emptyNode));
        // Cells in the first column stay walkable and can still be found by position; they are
        // only missing from the free list.
        Assert.True(grid.m_Grid[0, 1].m_CanWalk);
        Assert.Same(grid.m_Grid[0, 0], grid.GetFromPosition(new Vector3(-9f, 0f, -9f)));
    }

    [Fact]
    public void Cells_touched_by_an_obstacle_on_the_grid_layers_are_blocked()
    {
        World world = HeroTestKit.NewWorld();
        const int Scenery = 14;
        SceneObject ground = world.CreateObject("Ground");
        ground.IsStatic = true;
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddTo<BoxCollider>(b => b.size = new Vector3(20f, 1f, 20f));
        SceneObject crate = world.CreateObject("Crate");
        crate.IsStatic = true;
        crate.Layer = Scenery;
        crate.Position = new Vector3(1f, 0.5f, 1f); // a unit box on the corner of four cells
        crate.AddTo<BoxCollider>(b => b.size = Vector3.One);
        SceneObject other = world.CreateObject("Ghost");
        other.IsStatic = true;
        other.Layer = 9;
        // Centred on cell [1, 1], which would turn up among the blocked cells if the layer mask
        // were ignored.
        other.Position = new Vector3(-2.5f, 0.5f, -2.5f);
        other.AddTo<BoxCollider>(b => b.size = Vector3.One);
        world.RunSteps(1); // colliders made in code join the physics at the next step
        SceneObject gridObject = world.CreateObject("GridBase");
        gridObject.Position = new Vector3(0f, 0.5f, 0f);
        GridBase grid = gridObject.AddTo<GridBase>(g =>
        {
            g.m_GridSize = new Vector2(8f, 8f);
            g.m_NodeRadius = 0.5f;
            g.m_Layer = Engine.Mathematics.LayerMask.Of(Scenery);
        });
        // The grid builds its cells during this step. The obstacles had to join the physics in the
        // step before, or the overlap checks could miss them.
        world.RunSteps(1);

        // The four cells round the crate's corner touch it; the ground and the box on another layer
        // block nothing.
        string[] blocked = [.. grid.m_Grid.Cast<Node>().Where(n => !n.m_CanWalk).Select(n => n.ToString())];
        // With 8 cells of edge 1 round the origin, index 4 covers 0 to 1 and index 5 covers 1 to
        // 2. The crate spans 0.5 to 1.5 on both axes and so reaches into both.
        Assert.Equal(["[4, 4]", "[4, 5]", "[5, 4]", "[5, 5]"], blocked);
        // Of 64 cells, the first column and row take 8 + 8 - 1 = 15 and the crate takes 4, which
        // leaves 45.
        Assert.Equal(64 - 15 - 4, grid.emptyNode.Count);
    }

    [Theory]
    [InlineData("[10, 10]", "0", "m_NodeRadius must be above 0")]
    [InlineData("[10, 10]", "-1", "m_NodeRadius must be above 0")]
    [InlineData("[0.4, 10]", "0.5", "at least one of each")]
    [InlineData("[10, 0.5]", "0.5", "at least one of each")] // half a cell rounds to the even 0
    [InlineData("[-10, 10]", "0.5", "at least one of each")]
    [InlineData("[5000, 5000]", "0.5", "use larger cells")]
    public void A_grid_with_no_cells_is_an_error_where_it_was_authored_and_builds_nothing(string size, string radius, string message)
    {
        using var content = new ContentFolder();
        content.Write("scenes/Plaza.yaml", $"""
            objects:
              - name: GridBase
                components:
                  - type: GridBase
                    m_GridSize: {size}
                    m_NodeRadius: {radius}
            """);
        ContentLibrary library = content.Open();
        ContentError error = Assert.Single(library.ValidateAll(), p => !p.IsWarning);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Equal(("scenes/Plaza.yaml", 4), (error.Mark.File, error.Mark.Line));
        Assert.False(new World(new WorldOptions { Scenes = library }).LoadSceneNow("Plaza"));

        // Built in code all the same, it makes no cells and looks nothing up.
        float[] extent = [.. size.Trim('[', ']').Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture))];
        World world = HeroTestKit.NewWorld();
        GridBase grid = world.CreateObject("GridBase").AddTo<GridBase>(g =>
        {
            g.m_GridSize = new Vector2(extent[0], extent[1]);
            g.m_NodeRadius = float.Parse(radius, CultureInfo.InvariantCulture);
        });
        // The grid gets its chance to build in this step; the assertions then show that bad
        // dimensions give an empty list and a null lookup, not an exception.
        world.RunSteps(1);
        Assert.Empty(grid.emptyNode);
        Assert.Null(grid.GetFromPosition(Vector3.Zero));
    }

    [Fact]
    public void A_grid_away_from_the_world_origin_is_warned_about()
    {
        using var content = new ContentFolder();
        content.Write("scenes/Plaza.yaml", """
            objects:
              - name: GridBase
                position: [6, 0.5, 0]
                components:
                  - { type: GridBase, m_GridSize: [10, 10], m_NodeRadius: 0.5 }
            """);
        // Nothing is filtered here, so the warning must be the only finding: the dimensions
        // themselves are valid and only the x of 6 is objected to.
        ContentError warning = Assert.Single(content.Open().ValidateAll());
        Assert.True(warning.IsWarning);
        Assert.Contains("x 0, z 0", warning.Message, StringComparison.Ordinal);
    }
}
