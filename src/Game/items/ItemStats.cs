namespace Tarnvel;

/// <summary>The authored definition of one item kind, carried by the item's template.</summary>
[Serializable]
public class ItemStats
{
    public string name = "";
    public string description = "";
    public EItemType itemType;

    /// <summary>Weight of one unit in grams.</summary>
    public int weight;

    /// <summary>The largest stack; below 2 counts as 1.</summary>
    public int maxAmount;

    /// <summary>Items spawned beside this one whenever loot places it.</summary>
    public int[] pairedItems = [];

    public DefaultState? defaultState;

    /// <summary>Authored only: stacking is decided by item type.</summary>
    public bool stackable;

    public Blueprint[] blueprints = [];
    public LootData[] lootDatas = [];
}
