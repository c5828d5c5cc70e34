using Corvanth.Engine;

namespace Tarnvel;

/// <summary>A gun's authored statistics and their lookups by item id; a lookup for an id that is no gun is an error.</summary>
[Serializable]
public class GunStats : UseableStats
{
    public float ads;
    public int damage;
    public float effectiveness;
    public float recoilMinX;
    public float recoilMaxX;
    public float recoilMinY;
    public float recoilMaxY;

    /// <summary>Rate of fire.</summary>
    public float rof;

    public float spray;
    public float spreadMin;
    public float spreadMax;
    public int firetype;
    public bool hammer;
    public bool auto;
    public bool safety;
    public bool single;

    /// <summary>Rounds a load holds; 0 means the ammunition's stack size decides.</summary>
    public int capacity;

    /// <summary>The ammunition item ids the gun accepts.</summary>
    public int[] ammoCompatible = [];

    public static float getADS(int id) => StatsLookup.Require<GunStats>(id).ads;
    public static int getDamage(int id) => StatsLookup.Require<GunStats>(id).damage;
    public static float getEffectiveness(int id) => StatsLookup.Require<GunStats>(id).effectiveness;
    public static int getFiretype(int id) => StatsLookup.Require<GunStats>(id).firetype;
    public static float getROF(int id) => StatsLookup.Require<GunStats>(id).rof;
    public static float getSpray(int id) => StatsLookup.Require<GunStats>(id).spray;
    public static bool hasAuto(int id) => StatsLookup.Require<GunStats>(id).auto;
    public static bool hasHammer(int id) => StatsLookup.Require<GunStats>(id).hammer;
    public static bool hasSafety(int id) => StatsLookup.Require<GunStats>(id).safety;
    public static bool hasSingle(int id) => StatsLookup.Require<GunStats>(id).single;

    /// <summary>A horizontal recoil drawn between the authored bounds, both included.</summary>
    public static float getRecoil_X(int id)
    {
        GunStats stats = StatsLookup.Require<GunStats>(id);
        return GameRandom.Range(stats.recoilMinX, stats.recoilMaxX);
    }

    /// <summary>A vertical recoil drawn between the authored bounds, both included.</summary>
    public static float getRecoil_Y(int id)
    {
        GunStats stats = StatsLookup.Require<GunStats>(id);
        return GameRandom.Range(stats.recoilMinY, stats.recoilMaxY);
    }

    /// <summary>A spread drawn between the authored bounds, both included.</summary>
    public static float getSpread(int id)
    {
        GunStats stats = StatsLookup.Require<GunStats>(id);
        return GameRandom.Range(stats.spreadMin, stats.spreadMax);
    }

    /// <summary>Rays per shot of an ammunition: its authored pellet count, 1 when it has no ammunition record.</summary>
    public static int getPellets(int id) => AmmoStats.GetStats(id)?.pellet ?? 1;
}
