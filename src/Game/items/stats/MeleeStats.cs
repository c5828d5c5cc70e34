namespace Tarnvel;

/// <summary>A swung weapon's or tool's authored statistics and their lookups by item id.</summary>
[Serializable]
public class MeleeStats : UseableStats
{
    public int damage;
    public float range;
    public bool canChopTree;
    public bool canBreakStone;
    public bool canDigGround;

    /// <summary>The item's melee statistics, null for statistics of another kind or none; an id without definition is an error.</summary>
    public static MeleeStats? GetStats(int id) => StatsLookup.OfDefined<MeleeStats>(id);

    public static int getDamage(int id) => StatsLookup.Require<MeleeStats>(id).damage;

    public static float getRange(int id) => StatsLookup.Require<MeleeStats>(id).range;
}
