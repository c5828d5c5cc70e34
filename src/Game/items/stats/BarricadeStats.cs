namespace Tarnvel;

/// <summary>A placeable barricade's authored statistics. The readers never fail: an item without them reads the fallbacks.</summary>
[Serializable]
public class BarricadeStats : UseableStats
{
    public string customType = "";
    public bool barrier;
    public int capacity;
    public int damage;
    public string customDamageReason = "";
    public string effect = "";
    public bool electric;
    public bool focused;
    public int health;
    public bool linked;
    public bool maulable;
    public bool oriented;
    public int rotation;
    public string sound = "";
    public DefaultState? state;
    public bool storage;
    public bool useBombSound;
    public bool aiExplosive;
    public bool isExplosive;
    public bool ignoreDecay;

    /// <summary>The item's barricade statistics, or null (also for an id without definition).</summary>
    public static BarricadeStats? GetStats(int id) => ItemsLoader.GetItem(id)?.useableStats as BarricadeStats;

    public static bool getIgnoreDecay(int id) => GetStats(id)?.ignoreDecay ?? false;
    public static bool getBarrier(int id) => GetStats(id)?.barrier ?? false;
    public static bool getElectric(int id) => GetStats(id)?.electric ?? false;
    public static bool getFocused(int id) => GetStats(id)?.focused ?? false;
    public static bool getLinked(int id) => GetStats(id)?.linked ?? false;
    public static bool getOriented(int id) => GetStats(id)?.oriented ?? false;

    /// <summary>Whether the barricade can be hit down; true for anything without barricade statistics.</summary>
    public static bool getMaulable(int id) => GetStats(id)?.maulable ?? true;

    public static int getCapacity(int id) => GetStats(id)?.capacity ?? 0;
    public static int getDamage(int id) => GetStats(id)?.damage ?? 0;
    public static int getHealth(int id) => GetStats(id)?.health ?? 0;
    public static int getRotation(int id) => GetStats(id)?.rotation ?? 0;
    public static string getEffect(int id) => GetStats(id)?.effect ?? "";
    public static string getSound(int id) => GetStats(id)?.sound ?? "";

    /// <summary>The state a freshly placed barricade of this id starts with.</summary>
    public static string getState(int id) => GetStats(id)?.state?.ToString() ?? "";
}
