namespace Tarnvel;

/// <summary>Whether items of an id stack in one cell; decided by type, never by the authored flag.</summary>
public static class ItemStackable
{
    public static bool getStackable(int id) => ItemType.getType(id) switch
    {
        (int)EItemType.medic or (int)EItemType.food or (int)EItemType.water or (int)EItemType.barricade or
        (int)EItemType.structure or (int)EItemType.craftable or (int)EItemType.useless or (int)EItemType.seed or
        (int)EItemType.throwable or (int)EItemType.projectile or (int)EItemType.fertilizer => true,
        _ => false,
    };
}
