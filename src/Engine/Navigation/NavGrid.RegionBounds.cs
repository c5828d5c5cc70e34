namespace Corvanth.Engine;

internal sealed partial class NavGrid
{
    // The columns each region spans (min i, max i, min j, max j per region), worked out on first use.
    private int[]? regionBounds;

    /// <summary>
    /// The rectangle of columns holding every cell of <paramref name="region"/>; false for a region
    /// with no cells. A search for a region's nearest cell looks no further than this.
    /// </summary>
    public bool RegionBounds(int region, out int i0, out int i1, out int j0, out int j1)
    {
        int[] bounds = regionBounds ??= BuildRegionBounds();
        i0 = i1 = j0 = j1 = 0;
        if (region < 0 || 4 * region >= bounds.Length || bounds[4 * region] > bounds[4 * region + 1]) return false;
        i0 = bounds[4 * region];
        i1 = bounds[4 * region + 1];
        j0 = bounds[4 * region + 2];
        j1 = bounds[4 * region + 3];
        return true;
    }

    private int[] BuildRegionBounds()
    {
        int count = 0;
        foreach (int region in Regions) count = Math.Max(count, region + 1);
        var bounds = new int[4 * count];
        for (int r = 0; r < count; r++)
        {
            bounds[4 * r] = int.MaxValue;
            bounds[4 * r + 1] = int.MinValue;
            bounds[4 * r + 2] = int.MaxValue;
            bounds[4 * r + 3] = int.MinValue;
        }
        for (int node = 0; node < Regions.Length; node++)
        {
            int region = Regions[node];
            if (region < 0) continue;
            int column = ColumnOf(node);
            int i = column % Width, j = column / Width;
            int b = 4 * region;
            if (i < bounds[b]) bounds[b] = i;
            if (i > bounds[b + 1]) bounds[b + 1] = i;
            if (j < bounds[b + 2]) bounds[b + 2] = j;
            if (j > bounds[b + 3]) bounds[b + 3] = j;
        }
        return bounds;
    }
}
