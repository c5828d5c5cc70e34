namespace Tarnvel;

/// <summary>The type of an item id.</summary>
public static class ItemType
{
    /// <summary>The item's <see cref="EItemType"/> as a number; -1 for an id without definition.</summary>
    public static int getType(int id) => ItemsLoader.GetItem(id)?.itemStats is { } stats ? (int)stats.itemType : -1;
}
