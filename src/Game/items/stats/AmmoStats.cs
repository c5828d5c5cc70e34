using System.Globalization;

namespace Tarnvel;

/// <summary>
/// A magazine's or loose ammunition's authored statistics, and the lookups the gun, magazine merging
/// and crafting use. The lookups other than <see cref="GetStats"/> expect the items to carry the
/// records they read; an item without them is an error.
/// </summary>
[Serializable]
public class AmmoStats
{
    /// <summary>Magazine ids this magazine may be merged with.</summary>
    public int[] caliberCompatible = [];

    /// <summary>Red tracer and red sparks.</summary>
    public bool isTracer;

    /// <summary>Rays per shot.</summary>
    public int pellet = 1;

    /// <summary>Above 1: the radius in metres within which a shot draws creatures.</summary>
    public float noise;

    /// <summary>The gun's spread is multiplied by 1 - accuracy.</summary>
    public float accuracy;

    /// <summary>Hit damage is multiplied by damage + 1.</summary>
    public float damage;

    /// <summary>The shot is a visible arrow that lands as an item.</summary>
    public bool landAmmo;

    /// <summary>The record on the item's view model, or null (no item, no view model, or no ammunition record).</summary>
    public static AmmoStats? GetStats(int id) => ItemsLoader.GetItem(id)?.viewmodel?.GetComponent<Ammo>()?.stats;

    /// <summary>
    /// Whether two ammunition items share a calibre: an item always with itself; otherwise only two
    /// magazines, when either lists the other.
    /// </summary>
    public static bool getCaliberCompatible(int ammo_0, int ammo_1)
    {
        if (ammo_0 == ammo_1) return true;
        if (ItemType.getType(ammo_0) != (int)EItemType.magazine || ItemType.getType(ammo_1) != (int)EItemType.magazine) return false;
        return Lists(Require(ammo_0).caliberCompatible, ammo_1) || Lists(Require(ammo_1).caliberCompatible, ammo_0);
    }

    public static bool getTracer(int ammo) => Require(ammo).isTracer;

    /// <summary>Rounds the gun holds of this ammunition: the gun's capacity, or the ammunition's stack size when the gun has none.</summary>
    public static int getCapacity(int gun, int ammo)
    {
        int capacity = StatsLookup.Require<GunStats>(gun).capacity;
        return capacity != 0 ? capacity : ItemAmount.getAmount(ammo);
    }

    public static bool getGunCompatible(int gun, int ammo) => Lists(StatsLookup.Require<GunStats>(gun).ammoCompatible, ammo);

    private static bool Lists(int[]? ids, int id) => ids is not null && Array.IndexOf(ids, id) >= 0;

    private static AmmoStats Require(int id) =>
        GetStats(id) ?? throw new InvalidOperationException("Item " + id.ToString(CultureInfo.InvariantCulture) + " has no ammunition record.");
}
