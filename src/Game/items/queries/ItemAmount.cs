namespace Tarnvel;

/// <summary>The stack size of an item id.</summary>
public static class ItemAmount
{
    /// <summary>The authored largest stack, at least 1; 1 for an id without definition.</summary>
    public static int getAmount(int id) => ItemsLoader.GetItem(id)?.itemStats is { maxAmount: >= 2 } stats ? stats.maxAmount : 1;
}
