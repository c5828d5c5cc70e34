using System.Numerics;

namespace Corvanth.Engine.Tests.Navigation;

/// <summary>The nearest cell of one region, as partial paths look for it, against every cell of the grid.</summary>
public class NearestCellTests
{
    private readonly HeadlessHost host = new();

    /// <summary>The squared 3D distance to a cell's square at its height, as the query measures it.</summary>
    private static float Distance(NavGrid grid, int node, Vector3 p)
    {
        int column = grid.ColumnOf(node);
        float x0 = grid.OriginX + column % grid.Width * grid.CellSize, z0 = grid.OriginZ + column / grid.Width * grid.CellSize;
        float qx = Math.Clamp(p.X, x0, x0 + grid.CellSize), qz = Math.Clamp(p.Z, z0, z0 + grid.CellSize);
        float dy = grid.Y(node) - p.Y;
        return (qx - p.X) * (qx - p.X) + (qz - p.Z) * (qz - p.Z) + dy * dy;
    }

    [Fact]
    public void The_nearest_cell_of_a_region_is_the_nearest_of_all_its_cells_wherever_the_point_is()
    {
        NavGrid grid = NavMaps.LoadFixture().Grid!;
        var regions = new SortedSet<int>(grid.Regions.Where(r => r >= 0));
        Assert.True(regions.Count >= 2, "the fixture should have more than one region");
        var random = new Random(3);
        foreach (int region in regions)
        {
            for (int probe = 0; probe < 40; probe++)
            {
                // Points over the map, beside it and far off it, high and low.
                var p = new Vector3(random.Next(-90, 90) + 0.3f, random.Next(-5, 15), random.Next(-90, 90) + 0.7f);
                Assert.True(NavQueries.Nearest(grid, p, float.PositiveInfinity, region, out int node, out _, out _), $"nothing of region {region} from {p}");
                Assert.Equal(region, grid.Regions[node]);
                float best = float.MaxValue;
                for (int n = 0; n < grid.Regions.Length; n++)
                {
                    if (grid.Regions[n] == region) best = MathF.Min(best, Distance(grid, n, p));
                }
                Assert.True(Distance(grid, node, p) <= best + 1e-3f, $"region {region} from {p}: found {Distance(grid, node, p)}, nearest {best}");
            }
        }
    }

    [Fact]
    public void A_region_with_no_cells_has_no_nearest_cell()
    {
        NavGrid grid = NavMaps.LoadFixture().Grid!;
        int none = grid.Regions.Max() + 1;
        Assert.False(NavQueries.Nearest(grid, Vector3.Zero, float.PositiveInfinity, none, out int node, out _, out _));
        Assert.Equal(-1, node);
    }
}
