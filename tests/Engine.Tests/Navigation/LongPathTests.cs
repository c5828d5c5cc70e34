/*
 * Compares the ways to compute a long path: through coarse squares first, over cells alone, and in
 * slices over several frames. The constructor builds the walled floor that the tests share in
 * form, and the queries run from one southern corner to the other, so the path must go far north
 * through the gap. Direct searches leave their result in the reused path field, so corners are
 * copied before the next search overwrites them.
 */
using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

using Navigation = Corvanth.Engine.Navigation;

/// <summary>
/// Long paths (through the coarse squares first) and queries spread over frames, on a 160 m floor split
/// by a wall along x = 0 with a 4 m gap at z = 60 to 64 and a maze of short walls on the far side.
/// </summary>
public class LongPathTests
{
    private static readonly Vector3 From = new(-60f, 0f, -60f), To = new(60f, 0f, -60f);
    private readonly NavPath path = new();

    public LongPathTests()
    {
        _ = new HeadlessHost();
        // Spans z = -80 to 60, and the north wall 64 to 80, which leaves the gap between them.
        NavMaps.Box("Wall south", new Vector3(0f, 1f, -10f), new Vector3(1f, 2f, 140f));
        NavMaps.Box("Wall north", new Vector3(0f, 1f, 72f), new Vector3(1f, 2f, 16f));
        for (int k = 0; k < 6; k++) NavMaps.Box("Maze" + k, new Vector3(30f + (k % 2) * 12f, 1f, -40f + k * 14f), new Vector3(26f, 2f, 1f));
        // Comes last, because the scan sees only the boxes that already stand.
        NavMaps.Floor(160f);
    }

    private (float Length, int Expanded, List<Vector3> Corners) Query(bool coarseFirst, Vector3 from, Vector3 to)
    {
        // CoarseFirst is static and shared with other queries, so the finally block sets it back
        // to true even when the assertion fails. LastExpanded also belongs to the latest search
        // and is read before another one runs.
        NavQueries.CoarseFirst = coarseFirst;
        try
        {
            Assert.True(Navigation.FindPath(from, to, path));
            return (path.Length, NavSearch.LastExpanded, path.Corners.ToList());
        }
        finally
        {
            NavQueries.CoarseFirst = true;
        }
    }

    [Fact]
    public void A_long_path_through_the_squares_is_as_short_as_the_cells_alone_give_and_opens_fewer_cells()
    {
        var coarse = Query(true, From, To);
        var cells = Query(false, From, To);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Contains(coarse.Corners, c => c.Z > 59f && MathF.Abs(c.X) < 2f); // through the gap
        // The route through the squares may be at most 2 percent longer than the one over cells
        // alone; the lower bound allows for rounding.
        Assert.InRange(coarse.Length, cells.Length - 0.01f, cells.Length * 1.02f);
        Assert.True(coarse.Expanded < cells.Expanded, $"{coarse.Expanded} cells opened through the squares, {cells.Expanded} without");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(500)]
    [InlineData(int.MaxValue)]
    public void A_query_spread_over_frames_gives_the_path_a_direct_query_gives(int cellsPerFrame)
    {
        Assert.True(Navigation.FindPath(From, To, path));
        List<Vector3> expected = path.Corners.ToList();

        var query = new NavPathQuery();
        Assert.True(query.Start(From, To));
        int frames = 1;
        while (!query.Continue(cellsPerFrame)) frames++;

        Assert.Equal(expected, query.Path.Corners);
        Assert.Equal(NavPathStatus.Complete, query.Path.Status);
        // Budgets of 1 and 500 cells must really spread the work over more than ten calls. With
        // int.MaxValue a single call may finish it.
        if (cellsPerFrame < 1000) Assert.True(frames > 10, frames + " frames");
    }

    [Fact]
    public void A_sliced_query_survives_direct_queries_between_its_frames()
    {
        Assert.True(Navigation.FindPath(From, To, path));
        List<Vector3> expected = path.Corners.ToList();
        var other = new NavPath();

        var query = new NavPathQuery();
        query.Start(From, To);
        int frames = 0;
        while (!query.Continue(2000))
        {
            // Another caller's short query takes the search between two frames.
            if (frames++ < 3) Navigation.FindPath(new Vector3(-20f, 0f, 0f), new Vector3(-30f, 0f, 5f), other);
            // Ends the test if the query never finishes, for instance by starting over after each
            // interruption. Only the first three frames are disturbed, so it has time to recover.
            Assert.True(frames < 10_000);
        }

        Assert.Equal(expected, query.Path.Corners);
    }

    [Fact]
    public void A_sliced_query_from_off_the_graph_is_done_at_once_and_invalid()
    {
        var query = new NavPathQuery();
        Assert.False(query.Start(new Vector3(500f, 0f, 500f), To));
        Assert.True(query.IsDone);
        // Continue must return true at once, or a caller looping until it is done would never
        // leave the loop.
        Assert.True(query.Continue(10));
        Assert.Equal(NavPathStatus.Invalid, query.Path.Status);
    }
}
