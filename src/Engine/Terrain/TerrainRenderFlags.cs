namespace Corvanth.Engine;

/// <summary>What parts of a terrain are drawn.</summary>
[Flags]
public enum TerrainRenderFlags
{
    None = 0,
    Heightmap = 1,
    Trees = 2,
    Details = 4,
    All = Heightmap | Trees | Details,
}
