using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The world's grid of square regions (32 by 32 regions of 64 m, centred on the origin) and the
/// watcher of the local player's cell: crossing into another cell raises
/// <see cref="NetworkEvents.onRegionUpdate"/>, to which the item and barricade managers answer by
/// loading and dropping the models around the player.
/// </summary>
public class NetworkRegions : UpdateBehaviour
{
    /// <summary>The side of a region in metres.</summary>
    public const int REGION_SIZE = 64;

    /// <summary>Regions along x.</summary>
    public const int REGION_X = 32;

    /// <summary>Regions along z (a cell's y).</summary>
    public const int REGION_Y = 32;

    // The avatar settles (placement, snaps from the host) for this long before cells are watched.
    private const float SettleSeconds = 1f;

    /// <summary>The local player's current cell.</summary>
    public static Point2 region = Point2.ZERO;

    /// <summary>The cell for which the last region event was raised; <see cref="Point2.NONE"/> before the first.</summary>
    public static Point2 lastRegion = Point2.NONE;

    /// <summary>Real seconds since start-up at which the local player last had no avatar.</summary>
    public static float loaded;

    /// <summary>
    /// The cell of a world position; the height is not used. Positions outside the grid (infinities
    /// included) fall into the nearest border cell; a coordinate that is not a number falls into 0.
    /// </summary>
    public static Point2 getRegion(Vector3 position) =>
        new(Cell(position.X, REGION_X), Cell(position.Z, REGION_Y));

    private static int Cell(float coordinate, int count)
    {
        float cell = (coordinate + REGION_SIZE * (count / 2)) / REGION_SIZE;
        if (float.IsNaN(cell)) return 0;
        // The cast drops the fraction towards zero and saturates, so infinities land on the borders.
        int whole = (int)cell;
        if (whole < 0) return 0;
        return whole >= count ? count - 1 : whole;
    }

    public override void DoStart()
    {
        region = Point2.ZERO;
        lastRegion = Point2.NONE;
    }

    public override void DoUpdate()
    {
        Player? avatar = Player.model;
        if (!avatar)
        {
            loaded = Time.RealtimeSinceStartup;
            return;
        }
        if (Time.RealtimeSinceStartup - loaded <= SettleSeconds) return;

        region = getRegion(avatar!.Transform.Position);
        if (region.x == lastRegion.x && region.y == lastRegion.y) return;
        try
        {
            NetworkEvents.triggerOnRegionUpdate();
        }
        finally
        {
            // A failing subscriber is logged by the update loop; the cell still counts as announced,
            // so the event is not raised again every frame.
            lastRegion = region;
        }
    }
}
