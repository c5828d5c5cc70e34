using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One region cell's barricades: the host's records and the models this peer shows.</summary>
public class BarricadesRegion
{
    /// <summary>How many cells either way of a peer's own cell it shows.</summary>
    public const int Reach = 4;

    /// <summary>The cell's records, in placement order (filled on the host).</summary>
    public List<ServerBarricade> barricades = [];

    /// <summary>The models this peer shows for the cell, in creation order.</summary>
    public List<GameObject> models = [];

    /// <summary>Real seconds since start-up of the last request for the cell's barricades; never asked yet at first.</summary>
    public float cooldown = float.NegativeInfinity;

    /// <summary>
    /// The cell has a stored payload that the next save must overwrite, also with an empty list: one
    /// was found when the session started, or the session wrote one, so barricades destroyed since
    /// cannot come back with the next load.
    /// </summary>
    public bool edit;

    /// <summary>Whether the cell lies within reach of this peer's current cell.</summary>
    public static bool IsCorrect(int x, int y) => acceptable(x, NetworkRegions.region.x) && acceptable(y, NetworkRegions.region.y);

    /// <summary>One coordinate within reach of another.</summary>
    public static bool acceptable(int a, int b) => Math.Abs(a - b) <= Reach;

    /// <summary>Two cells within reach of each other.</summary>
    public static bool acceptable(Point2 a, Point2 b) => acceptable(a.x, b.x) && acceptable(a.y, b.y);

    /// <summary>A cell within reach of this peer's current cell.</summary>
    public static bool acceptable(Point2 cell) => acceptable(cell, NetworkRegions.region);
}
