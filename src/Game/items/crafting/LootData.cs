namespace Tarnvel;

/// <summary>One loot-table entry an item brings: its category, tier and the item it gives.</summary>
[Serializable]
public class LootData
{
    public lootType defaultCategory;
    public string category = "";
    public int id = -1;
    public string state = "";
    public int minAmount = 1;
    public int maxAmount = 1;

    /// <summary>Rarity, 0 (most common) to 4 (rarest).</summary>
    public int tier;
}
