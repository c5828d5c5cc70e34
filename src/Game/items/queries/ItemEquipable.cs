namespace Tarnvel;

/// <summary>Whether an item can be taken in hand.</summary>
public static class ItemEquipable
{
    /// <summary>
    /// False for attachments, magazines and materials; true for every other type and for an id
    /// without definition (which then finds no view model, so nothing is taken in hand).
    /// </summary>
    public static bool getEquipable(int id) => ItemType.getType(id) switch
    {
        (int)EItemType.sight or (int)EItemType.magazine or (int)EItemType.grip or (int)EItemType.barrel or
        (int)EItemType.craftable or (int)EItemType.useless or (int)EItemType.projectile => false,
        _ => true,
    };
}
