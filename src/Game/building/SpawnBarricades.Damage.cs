using System.Numerics;

namespace Tarnvel;

public partial class SpawnBarricades
{
    /// <summary>
    /// The registry's damage rule for a barricade record (health kept between 0 and its maximum,
    /// destroyed on every peer at 0). The barricade registry sets it; until then damage changes nothing.
    /// </summary>
    public static Action<ServerBarricade, int>? damageRule;

    /// <summary>Host: damages a barricade record the caller already holds (a negative amount repairs).</summary>
    public static void Damage(ServerBarricade barricade, int amount) => damageRule?.Invoke(barricade, amount);

    /// <summary>Host: damages the barricade registered at that position in its region cell; nothing when none is there.</summary>
    public static void damage(Vector3 position, int amount)
    {
        if (!MyNetwork.IsMasterClient || !float.IsFinite(position.X + position.Y + position.Z)) return;
        if (Find(position) is { } barricade) Damage(barricade, amount);
    }

    /// <summary>The barricade within a centimetre of the position in its region cell, or none.</summary>
    public static ServerBarricade? Find(Vector3 position)
    {
        Point2 cell = NetworkRegions.getRegion(position);
        foreach (ServerBarricade barricade in regions[cell.x, cell.y].barricades)
        {
            if (((Vector3)barricade.position).AlmostEquil(position)) return barricade;
        }
        return null;
    }
}
