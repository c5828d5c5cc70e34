/*
 * Runs path and nearest-point queries on the fixture map and compares the results with distances
 * worked out from the map's geometry. The constructor sets up a world and loads the graph, and
 * each test fills the one shared path object, so its corners, corridor and status describe the
 * latest query only. Smoothed corners are checked by sampling points along them, and the corridor
 * by the heights and centres of its cells. The alias is needed because the test namespace itself
 * ends in Navigation and would otherwise hide the engine class.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

using Navigation = Corvanth.Engine.Navigation;

/// <summary>Path queries over the fixture map (see <see cref="NavMaps"/>).</summary>
public class PathTests
{
    private readonly NavGraph graph;
    private readonly NavPath path = new();

    /// <summary>
    /// The host has to come first: loading the fixture also builds its colliders, and they go into
    /// the world that is current at that moment. xUnit makes a new instance for each test, so each
    /// one starts from its own world and graph.
    /// </summary>
    public PathTests()
    {
        _ = new HeadlessHost();
        graph = NavMaps.LoadFixture();
    }

    /// <summary>The walkable cell under a point whose height is nearest it, or -1.</summary>
    private int CellUnder(Vector3 p, float tolerance)
    {
        NavGrid grid = graph.Grid!;
        if (!grid.ColumnAt(p.X, p.Z, out int i, out int j)) return -1;
        int column = j * grid.Width + i;
        int best = -1;
        float bestError = tolerance;
        for (int layer = 0; layer < grid.LayerCount(column); layer++)
        {
            int node = grid.NodeAt(column, layer);
            float error = MathF.Abs(grid.Y(node) - p.Y);
            // The tolerance is the first error to beat and is itself allowed; on a tie the higher
            // layer index wins. For a point at y = 0 over the pit, the floor at -4 gives an error
            // of 4, so a tolerance of 0.5 yields -1 and one of 100 yields the floor cell.
            if (error > bestError) continue;
            bestError = error;
            best = node;
        }
        return best;
    }

    /// <summary>
    /// Ignores height in effect: the tolerance of 100 m is far more than the map's range of -4 to
    /// 3, so a cell on any layer counts.
    /// </summary>
    private bool ColumnWalkable(Vector3 p) => CellUnder(p with { Y = 0f }, 100f) >= 0;

    /// <summary>Every point along the smoothed path lies over a walkable cell.</summary>
    private void AssertOverWalkableCells()
    {
        foreach (Vector3 p in NavMaps.Samples(path.Corners)) Assert.True(ColumnWalkable(p), $"{p} is over no walkable cell");
    }

    /// <summary>
    /// Evaluated lazily from the shared path, so enumerate it before the next FindPath or it will
    /// show the new corridor.
    /// </summary>
    private IEnumerable<Vector3> CorridorCentres()
    {
        for (int k = 0; k < path.CorridorCount; k++) yield return graph.Grid!.Centre(path.Corridor[k]);
    }

    [Fact]
    public void A_path_goes_round_a_wall_by_its_near_end()
    {
        Assert.True(Navigation.FindPath(new Vector3(-16f, 0f, 0f), new Vector3(-4f, 0f, 0f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertOverWalkableCells();
        // Round the end at z = 12 (about 26.8 m) rather than the far one at z = -20 (about 41.8 m).
        Assert.InRange(path.Length, 26.8f, 31f);
        Assert.Contains(path.Corners, c => c.Z > 12f);
        // The corners keep off the wall by about the agent radius.
        foreach (Vector3 p in NavMaps.Samples(path.Corners))
        {
            // Distance from the sample to the wall's rectangle, which is 0.4 m thick and runs from
            // z = -20 to 12; each part is 0 while the sample is within that extent. At (-10, 12.5)
            // dx is 0 and dz 0.5, which passes; at (-10.6, 0) dx is 0.4 and dz 0, which fails.
            float dx = MathF.Max(0f, MathF.Abs(p.X + 10f) - 0.2f), dz = MathF.Max(0f, MathF.Max(-20f - p.Z, p.Z - 12f));
            Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= 0.45f, $"{p} is too near the wall");
        }
    }

    [Fact]
    public void A_path_takes_the_wide_gap_and_never_the_one_too_narrow_for_the_agent()
    {
        Assert.True(Navigation.FindPath(new Vector3(0f, 0f, 16f), new Vector3(0f, 0f, 24f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertOverWalkableCells();
        List<Vector3> samples = NavMaps.Samples(path.Corners);
        Assert.DoesNotContain(samples, p => MathF.Abs(p.Z - 20f) < 0.5f && MathF.Abs(p.X) < 1f);
        // The gap runs from x = 20 to 22.5. Taking the 0.5 m radius off both sides leaves 20.5 to
        // 22, and the range allows 0.1 m more.
        Assert.All(samples.Where(p => MathF.Abs(p.Z - 20f) < 0.3f), p => Assert.InRange(p.X, 20.4f, 22.1f));
        // Straight through the narrow gap would be 8 m. By way of x = 20.5 at the wall it is twice
        // the root of 20.5² + 4², about 41.8 m.
        Assert.True(path.Length > 40f);
    }

    [Theory]
    [InlineData(0f, -20f)] // straight at the ramp
    [InlineData(30f, -20f)] // from behind the platform: round it to the ramp
    [InlineData(20f, -30f)] // from its side
    public void A_path_onto_the_platform_goes_up_the_ramp(float x, float z)
    {
        Assert.True(Navigation.FindPath(new Vector3(x, 0f, z), NavMaps.PlatformCentre, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Ending at y = 3 shows the path got onto the top; a path that stopped on the ground
        // beside the platform would end at 0.
        Assert.Equal(3f, path.End.Y, 2);
        AssertOverWalkableCells();
        // The corridor climbs: it passes cells on the ramp, between ground and platform height.
        Assert.Contains(CorridorCentres(), c => c.Y is > 0.8f and < 2.2f && c.X > NavMaps.RampLowX && c.X < NavMaps.RampHighX &&
            MathF.Abs(c.Z - NavMaps.RampZ) < NavMaps.RampHalfWidth);
        // And never steps more than the climb between cells.
        for (int k = 1; k < path.CorridorCount; k++)
            Assert.True(MathF.Abs(graph.Grid!.Y(path.Corridor[k]) - graph.Grid.Y(path.Corridor[k - 1])) <= 0.75f);
    }

    [Fact]
    public void A_path_past_the_pit_goes_round_it_and_a_goal_in_it_is_only_reached_to_the_rim()
    {
        Assert.True(Navigation.FindPath(new Vector3(8f, 0f, -3f), new Vector3(18f, 0f, -3f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.All(CorridorCentres(), c => Assert.True(c.Y > -1f, $"{c} is down in the pit"));
        // The tight tolerance matters here: the pit has a floor cell under it, so a check that
        // ignored height would let a path cut straight across.
        foreach (Vector3 p in NavMaps.Samples(path.Corners)) Assert.True(CellUnder(p, 0.5f) >= 0, $"{p} is over the pit");

        var goal = new Vector3(13f, -4f, -3f);
        Assert.True(Navigation.FindPath(new Vector3(8f, 0f, -3f), goal, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.All(CorridorCentres(), c => Assert.True(c.Y > -1f));
        Assert.Equal(0f, path.End.Y, 2);
        // Measured flat, since the goal lies 4 m below the rim. The goal is the pit's centre, 3 m
        // from its edges, and with terrain samples every 0.5 m the level ground stops one sample
        // further out, at 3.5 m.
        Assert.InRange(Vector2.Distance(new Vector2(path.End.X, path.End.Z), new Vector2(goal.X, goal.Z)), 3f, 4f);
    }

    [Fact]
    public void Inside_the_pit_a_path_stays_on_its_floor()
    {
        // The reverse of the case above: the goal is up on the ground, and the sides are too steep
        // to leave by, so the path must end on the floor at -4.
        Assert.True(Navigation.FindPath(new Vector3(11f, -4f, -5f), new Vector3(8f, 0f, -3f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(-4f, path.End.Y, 2);
        Assert.All(CorridorCentres(), c => Assert.Equal(-4f, c.Y, 2));
    }

    public static TheoryData<Vector3, bool, Vector3> NearestCases => new()
    {
        { new Vector3(0f, 0f, 0f), true, new Vector3(0f, 0f, 0f) }, // on open ground: the point itself
        { new Vector3(0f, 1.5f, 0f), true, new Vector3(0f, 0f, 0f) }, // above it: straight down
        { new Vector3(-10.1f, 0f, 0f), true, new Vector3(-10.5f, 0f, 0f) }, // inside the wall: beside it, on the nearer side
        { new Vector3(13f, -3.5f, -3f), true, new Vector3(13f, -4f, -3f) }, // in the pit: its floor
        { new Vector3(20f, 3.2f, -20f), true, new Vector3(20f, 3f, -20f) }, // on the platform: its top
        { new Vector3(0f, 30f, 0f), false, default }, // too high above anything
        { new Vector3(200f, 0f, 0f), false, default }, // far off the graph
    };

    /// <summary>
    /// The last argument limits the search to 8 m, which rules out the points 30 m up and far off
    /// the map. For the point in the wall, the nearest walkable cell spans x from -11 to -10.5, so
    /// the answer is that cell's edge, 0.4 m away, and not its centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearestCases))]
    public void The_nearest_walkable_point_is_found_within_the_distance(Vector3 point, bool found, Vector3 expected)
    {
        Assert.Equal(found, Navigation.NearestPoint(point, out NavHit hit, 8f));
        if (!found) return;
        Assert.Same(graph, hit.Graph);
        Assert.Equal(expected.Y, hit.Position.Y, 2);
        Assert.Equal(expected.X, hit.Position.X, 0.01f);
        Assert.Equal(expected.Z, hit.Position.Z, 0.01f);
        Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 3);
    }

    [Fact]
    public void A_start_off_every_graph_gives_no_path_and_a_goal_off_it_a_partial_one()
    {
        Assert.False(Navigation.FindPath(new Vector3(0f, 40f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);

        // The graph's bounds end at x = 32, so a goal at 60 can only be approached as far as the
        // last cells before that edge.
        Assert.True(Navigation.FindPath(new Vector3(0f, 0f, 0f), new Vector3(60f, 0f, 0f), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.InRange(path.End.X, 31f, 32f);

        Navigation.ClearGraphs();
        Assert.False(Navigation.FindPath(Vector3.Zero, Vector3.One, path));
    }

    [Fact]
    public void Repeated_queries_allocate_nothing()
    {
        var starts = new[] { new Vector3(-16f, 0f, 0f), new Vector3(0f, 0f, 16f), new Vector3(30f, 0f, -20f), new Vector3(8f, 0f, -3f) };
        var ends = new[] { new Vector3(-4f, 0f, 0f), new Vector3(0f, 0f, 24f), NavMaps.PlatformCentre, new Vector3(13f, -4f, -3f) };
        // One unmeasured pass over the same queries, so that whatever the first calls allocate is
        // not counted. The set includes a long detour and a goal that is only partly reached, and
        // the arrays are made outside the measured action.
        for (int k = 0; k < starts.Length; k++) Navigation.FindPath(starts[k], ends[k], path);

        Assert.Equal(0, AllocationProbe.Least(() =>
        {
            for (int round = 0; round < 25; round++)
            {
                for (int k = 0; k < starts.Length; k++)
                {
                    Navigation.FindPath(starts[k], ends[k], path);
                    Navigation.NearestPoint(ends[k], out _);
                }
            }
        }));
    }
}
