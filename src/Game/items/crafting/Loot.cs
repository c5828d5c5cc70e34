using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The loot tables by category and tier, filled from the item definitions.</summary>
public static class Loot
{
    public const float TEIR_3 = 0.9f;
    public const float TEIR_2 = 0.75f;
    public const float TEIR_1 = 0.55f;
    public const float TEIR_0 = 0.3f;

    public const float NORMAL_ITEM_CHANCE = 0.4f;
    public const float BAMBI_ITEM_CHANCE = 0.3f;
    public const float GOLD_ITEM_CHANCE = 0.2f;
    public const float HARDCORE_ITEM_CHANCE = 0.5f;
    public const float NORMAL_ANIMAL_CHANCE = 0.6f;
    public const float BAMBI_ANIMAL_CHANCE = 0.55f;
    public const float GOLD_ANIMAL_CHANCE = 0.5f;
    public const float HARDCORE_ANIMAL_CHANCE = 0.7f;
    public const float NORMAL_ZOMBIE_CHANCE = 0.4f;
    public const float BAMBI_ZOMBIE_CHANCE = 0.45f;
    public const float GOLD_ZOMBIE_CHANCE = 0.5f;
    public const float HARDCORE_ZOMBIE_CHANCE = 0.3f;

    public static readonly Dictionary<string, Dictionary<int, List<LootData>>> lootDatabase = new(StringComparer.Ordinal);

    public static void AddLoot(LootData[]? lootDatas)
    {
        if (lootDatas is null) return;
        foreach (LootData entry in lootDatas)
        {
            string key = entry.defaultCategory != lootType.Custom ? entry.defaultCategory.ToString() : entry.category;
            if (!lootDatabase.TryGetValue(key, out var tiers)) lootDatabase[key] = tiers = [];
            if (!tiers.TryGetValue(entry.tier, out var list)) tiers[entry.tier] = list = [];
            list.Add(entry);
        }
    }

    /// <summary>One entry of the category: the drawn tier, else the nearest commoner one, else the nearest rarer one.</summary>
    public static LootData? GetLoot(string? id) => GetLoot(id, GameRandom.Value);

    /// <summary>As <see cref="GetLoot(string?)"/> with the tier draw <paramref name="roll"/> in [0, 1] given.</summary>
    public static LootData? GetLoot(string? id, float roll)
    {
        if (string.IsNullOrEmpty(id)) return null;
        int target = roll > TEIR_3 ? 4 : roll > TEIR_2 ? 3 : roll > TEIR_1 ? 2 : roll > TEIR_0 ? 1 : 0;
        if (!lootDatabase.TryGetValue(id, out var tiers)) return null;
        for (int t = target; t >= 0; t--)
        {
            if (tiers.TryGetValue(t, out var list) && list.Count > 0) return list[GameRandom.Range(0, list.Count)];
        }
        if (target == 4) return null;
        for (int t = target + 1; t <= 4; t++)
        {
            if (tiers.TryGetValue(t, out var list) && list.Count > 0) return list[GameRandom.Range(0, list.Count)];
        }
        return null;
    }

    /// <summary>Seconds between the world's loot refills.</summary>
    public static float getRespawnRate() => 360f;

    /// <summary>How many vehicles a fresh world gets: the whole part of the square root of twice the level's vehicle spawn points.</summary>
    public static int getCars() => getCars(SpawnVehicles.model?.Find("spawns")?.ChildCount ?? 0);

    public static int getCars(int spawnPoints) => spawnPoints <= 0 ? 0 : (int)Math.Sqrt(2.0 * spawnPoints);
}
