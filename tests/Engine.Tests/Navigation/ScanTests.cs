/*
 * Scans small scenes of boxes, and the fixture map, and checks which heights in which columns
 * become cells, how cells are joined, and when a scan's result replaces the old grid. Most tests
 * place colliders, scan, then look up a cell by position through Node or HasCell; colliders must
 * exist before the scan to be seen by it. Joins are checked through regions, neighbours or the
 * status of a path. The later tests drive the scan one step at a time, as a routine or by an
 * enumerator, and compare the graph before and after.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

using Navigation = Corvanth.Engine.Navigation;

/// <summary>What a scan makes walkable, and scanning as steps.</summary>
public class ScanTests
{
    /// <summary>
    /// Created before each test body runs, so the boxes go into a world of the test's own; only the
    /// routine test also steps it.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>Whether the graph has a cell in the column at (x, z) within 0.15 m of height y.</summary>
    private static bool HasCell(NavGraph graph, float x, float y, float z) => Node(graph, x, y, z) >= 0;

    /// <summary>
    /// Returns the first layer within 0.15 m, not the nearest one, so surfaces looked up this way
    /// should lie further apart than that. A point outside the grid gives -1, the same as a column
    /// with no matching layer.
    /// </summary>
    private static int Node(NavGraph graph, float x, float y, float z)
    {
        NavGrid grid = graph.Grid!;
        if (!grid.ColumnAt(x, z, out int i, out int j)) return -1;
        int column = j * grid.Width + i;
        for (int layer = 0; layer < grid.LayerCount(column); layer++)
        {
            int node = grid.NodeAt(column, layer);
            if (MathF.Abs(grid.Y(node) - y) < 0.15f) return node;
        }
        return -1;
    }

    private static NavGraph SmallGraph(float size = 24f) => new("small")
    {
        LayerMask = NavMaps.Mask,
        ForcedBoundsSize = new Vector3(size, 12f, size),
    };

    /// <summary>
    /// Coordinates end in .25 or .75 because cells are 0.5 m wide, which puts each probe on a cell
    /// centre and not on a border. The wall's face is at x = -10.2, so -10.25 is 0.05 m off it and
    /// -10.75 is 0.55 m off, just past the agent radius. The ramp's height uses 0.364, the tangent
    /// of 20 degrees: 4.49 m along gives about 1.63.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> FixtureCells => new()
    {
        { "open ground", 0.25f, 0f, 0.25f, true },
        { "beside the wall's face", -10.25f, 0f, 0.25f, false },
        { "an agent radius off the wall", -10.75f, 0f, 0.25f, true },
        { "in the narrow gap", 0.25f, 0f, 20.25f, false },
        { "in the wide gap", 21.25f, 0f, 20.25f, true },
        { "the platform's top", 20.25f, 3f, -20.25f, true },
        { "the ground beside the platform", 15.75f, 0f, -20.25f, false },
        { "the ramp's middle", 12.25f, (12.25f - 7.76f) * 0.364f, -20.25f, true },
        { "the pit's floor", 13.25f, -4f, -3.25f, true },
        { "the pit's steep side", 9.75f, -2f, -3.25f, false },
    };

    [Theory]
    [MemberData(nameof(FixtureCells))]
    public void The_fixture_map_is_walkable_where_an_agent_fits(string place, float x, float y, float z, bool walkable)
    {
        NavGraph graph = NavMaps.LoadFixture();
        Assert.True(walkable == HasCell(graph, x, y, z), place);
    }

    [Fact]
    public void The_pit_floor_and_the_ground_round_it_are_not_joined()
    {
        NavGraph graph = NavMaps.LoadFixture();
        NavGrid grid = graph.Grid!;
        int floor = Node(graph, 13.25f, -4f, -3.25f), ground = Node(graph, 8.25f, 0f, -3.25f), platform = Node(graph, 20.25f, 3f, -20.25f);
        // Different regions mean no way between the cells. The platform is 3 m up yet shares the
        // ground's region, because the ramp links them.
        Assert.NotEqual(grid.Regions[ground], grid.Regions[floor]);
        Assert.Equal(grid.Regions[ground], grid.Regions[platform]);
    }

    [Theory]
    [InlineData(25f, 30f, true)]
    [InlineData(35f, 30f, false)]
    [InlineData(45f, 75f, true)]
    public void Surfaces_steeper_than_the_slope_limit_get_no_cells(float angle, float limit, bool walkable)
    {
        NavMaps.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f));
        // A long slab tilted about z, its middle 2 m up.
        NavMaps.Box("Slope", new Vector3(0f, 2f, 0f), new Vector3(8f, 0.4f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad));
        NavGraph graph = SmallGraph();
        graph.MaxSlope = limit;
        graph.Scan();

        // Height of the slab's top face above its centre: half the 0.4 m thickness, measured
        // vertically, is 0.2 / cos. The probe is 0.25 m along x, which adds 0.25 tan. At 45
        // degrees that is 2 + 0.283 + 0.25, about 2.53.
        float top = 2f + 0.2f / MathF.Cos(angle * Mathf.Deg2Rad);
        Assert.Equal(walkable, HasCell(graph, 0.25f, top + 0.25f * MathF.Tan(angle * Mathf.Deg2Rad), 0.25f));
    }

    /// <summary>
    /// The limit itself still counts as climbable: 0.75 is complete, 1 is not. Nothing else leads
    /// up to the box, so the status depends on that one step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, NavPathStatus.Complete)]
    [InlineData(0.75f, NavPathStatus.Complete)]
    [InlineData(1f, NavPathStatus.Partial)]
    public void A_step_is_climbed_up_to_the_climb_height(float height, NavPathStatus status)
    {
        NavMaps.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f));
        NavMaps.Box("Step", new Vector3(5f, height * 0.5f, 0f), new Vector3(4f, height, 4f));
        NavGraph graph = Navigation.AddGraph(SmallGraph());
        graph.Scan();

        var path = new NavPath();
        // FindPath returns true for a partial path as well, so only the status tells the cases
        // apart.
        Assert.True(Navigation.FindPath(new Vector3(-5f, 0f, 0f), new Vector3(5f, height, 0f), path));
        Assert.Equal(status, path.Status);
    }

    [Theory]
    [InlineData(1.8f, false)]
    [InlineData(2.6f, true)]
    public void Under_a_ceiling_lower_than_the_agent_there_are_no_cells(float ceiling, bool walkable)
    {
        NavMaps.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f));
        // The box is 0.5 m thick and centred 0.25 m above the given height, so its underside is
        // exactly at that height and its top 0.5 m higher.
        NavMaps.Box("Ceiling", new Vector3(0f, ceiling + 0.25f, 0f), new Vector3(6f, 0.5f, 6f));
        NavGraph graph = SmallGraph();
        graph.Scan();

        Assert.Equal(walkable, HasCell(graph, 0.25f, 0f, 0.25f));
        Assert.True(HasCell(graph, 0.25f, ceiling + 0.5f, 0.25f), "the ceiling's top is walkable");
    }

    [Fact]
    public void Ground_under_a_bridge_and_the_bridge_deck_are_two_cells_of_one_column()
    {
        NavMaps.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f));
        NavMaps.Box("Deck", new Vector3(0f, 2.75f, 0f), new Vector3(12f, 0.5f, 4f));
        NavGraph graph = SmallGraph();
        graph.Scan();

        NavGrid grid = graph.Grid!;
        int ground = Node(graph, 0.25f, 0f, 0.25f), deck = Node(graph, 0.25f, 3f, 0.25f);
        Assert.True(ground >= 0 && deck >= 0);
        Assert.Equal(grid.ColumnOf(ground), grid.ColumnOf(deck));
        // The deck's underside is at 2.5 m, high enough for the ground below to keep its cell.
        // Layers count from the bottom, so the ground is 0 and the deck 1.
        Assert.Equal(2, grid.LayerCount(grid.ColumnOf(ground)));
        Assert.Equal(1, grid.LayerOf(deck));
        // Direction 0 is towards +x: from the deck cell at x = -0.25 it leads to the one at 0.25,
        // on the deck's layer and not on the ground's.
        Assert.Equal(deck, grid.Neighbour(Node(graph, -0.25f, 3f, 0.25f), 0));
        // A path under the bridge keeps to the ground.
        var path = new NavPath();
        // Asked of the graph itself, since it was never added to Navigation.
        Assert.True(graph.FindPath(new Vector3(0.25f, 0f, -8f), new Vector3(0.25f, 0f, 8f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        for (int k = 0; k < path.CorridorCount; k++) Assert.Equal(0f, grid.Y(path.Corridor[k]), 2);
    }

    [Fact]
    public void A_scan_run_as_a_routine_reports_each_tile_and_changes_the_graph_only_at_the_end()
    {
        NavMaps.BuildFixture();
        NavGraph graph = NavMaps.FixtureGraph(); // 128 x 128 columns in tiles of 32: 16 tiles
        var steps = new List<NavScanProgress>();
        Routines.Run(graph.ScanRoutine(steps.Add));
        // Starting the routine runs it to its first report at once, before any frame. Fifteen
        // frames then bring the other fifteen tiles, and one more report ends the scan; the spare
        // frames in the last step must add nothing.
        Assert.Single(steps);
        Assert.Equal("Scanning tile 1 of 16 (6%)", steps[0].ToString());

        host.Step(15);
        Assert.Equal(16, steps.Count);
        Assert.False(graph.IsScanned);
        host.Step(3);

        Assert.Equal(17, steps.Count);
        Assert.True(graph.IsScanned);
        Assert.Equal(1f, steps[^1].Progress);
        Assert.Equal("Scan done", steps[^1].Description);
        // Strictly rising, with 1 as the last value, so the report for tile 16 has to stay below
        // 1.
        for (int k = 1; k < steps.Count; k++) Assert.True(steps[k].Progress > steps[k - 1].Progress);
    }

    [Fact]
    public void A_graph_scanned_again_keeps_its_cells_until_the_new_scan_ends()
    {
        NavMaps.BuildFixture();
        NavGraph graph = NavMaps.FixtureGraph();
        graph.Scan();
        NavGrid before = graph.Grid!;

        // Ten steps are fewer than the 16 tiles, so disposing the enumerator abandons the scan
        // part way.
        using (IEnumerator<NavScanProgress> steps = graph.ScanSteps().GetEnumerator())
        {
            for (int k = 0; k < 10; k++) Assert.True(steps.MoveNext());
            Assert.Same(before, graph.Grid);
        }
        Assert.Same(before, graph.Grid); // stopped part way: unchanged

        graph.Scan();
        Assert.NotSame(before, graph.Grid);
        // The colliders have not changed, so a new grid object must hold the same number of cells.
        Assert.Equal(before.CellCount, graph.CellCount);
    }

    /// <summary>
    /// A size of 0 leaves no area to divide. 1024 m in cells of 0.1 m would be 10240 columns a
    /// side, about 105 million. Both are reported in the log, not thrown.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, "are not a volume")]
    [InlineData(1024f, 0.1f, "are more than")]
    public void Bounds_that_make_no_grid_or_too_big_a_one_are_logged_and_scan_nothing(float size, float cell, string message)
    {
        using var capture = new LogCapture();
        var graph = new NavGraph("bad") { ForcedBoundsSize = new Vector3(size, 100f, size), CellSize = cell };
        graph.Scan();

        Assert.False(graph.IsScanned);
        Assert.True(capture.Contains(message, LogLevel.Error));
    }
}
