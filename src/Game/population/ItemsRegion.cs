using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>One region cell's loose items: the host's records and the models this peer shows.</summary>
public class ItemsRegion
{
    /// <summary>The cell's records, in the order they were added (filled on the host only).</summary>
    public List<ServerItem> items = [];

    /// <summary>The models this peer shows for the cell, in creation order.</summary>
    public List<GameObject> models = [];

    /// <summary>Real seconds since start-up of the last request for the whole cell; never asked yet at first.</summary>
    public float cooldown = float.NegativeInfinity;

    /// <summary>
    /// Items the host announced in this cell while this peer's request for the whole cell was out
    /// (id and position): the cell's answer may list them too, and each is shown once.
    /// </summary>
    public List<(int Id, Vector3 Position)> announcedWhileAsked = [];

    /// <summary>The cell had a stored record when the world loaded, so an emptied cell is still written over.</summary>
    public bool edit;

    /// <summary>Two cells within one cell of each other on both axes.</summary>
    public static bool acceptable(Point2 a, Point2 b) => acceptable(a.x, b.x) && acceptable(a.y, b.y);

    /// <summary>Two coordinates at most one apart.</summary>
    public static bool acceptable(int a, int b) => a == b || b == a + 1 || a == b + 1;
}
