namespace Tarnvel;

/// <summary>The stored settings of a loot point: the item category it offers.</summary>
[Serializable]
public class LootObject
{
    public int lootType;
}
