namespace Tarnvel;

/// <summary>What eating, drinking or using a consumable does, and the lookups by item id.</summary>
[Serializable]
public class ConsumeableStats : UseableStats
{
    public int drug;
    public int food;
    public int sickness;
    public int stamina;
    public int water;
    public bool bleeding;
    public bool bones;
    public int health;
    public int pain;

    /// <summary>The item's consumable statistics, null for statistics of another kind or none; an id without definition is an error.</summary>
    public static ConsumeableStats? GetStats(int id) => StatsLookup.OfDefined<ConsumeableStats>(id);

    public static int getDrug(int id) => StatsLookup.Require<ConsumeableStats>(id).drug;
    public static int getFood(int id) => StatsLookup.Require<ConsumeableStats>(id).food;
    public static int getSickness(int id) => StatsLookup.Require<ConsumeableStats>(id).sickness;
    public static int getStamina(int id) => StatsLookup.Require<ConsumeableStats>(id).stamina;
    public static int getWater(int id) => StatsLookup.Require<ConsumeableStats>(id).water;
    public static int getHealth(int id) => StatsLookup.Require<ConsumeableStats>(id).health;
    public static int getPain(int id) => StatsLookup.Require<ConsumeableStats>(id).pain;
    public static bool getBleeding(int id) => StatsLookup.Require<ConsumeableStats>(id).bleeding;
    public static bool getBones(int id) => StatsLookup.Require<ConsumeableStats>(id).bones;
}
