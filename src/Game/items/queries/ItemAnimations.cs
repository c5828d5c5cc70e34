/*
 * Answers two separate questions about an item id. getAnimations turns the id into its type
 * through ItemType and picks one of the fixed clip lists, so items of one type share a list.
 * getSource looks only at the id and names the item whose arm clips are shared, for example 5000
 * for the parcel, 5021; neither method calls the other.
 */
namespace Tarnvel;

/// <summary>The arm clips each kind of held item uses; <c>Equipment</c> removes them when the item is put away.</summary>
public static class ItemAnimations
{
    /// <summary>
    /// Each list here includes "equip", the clip the shared equip step waits for before a held item
    /// becomes ready.
    /// </summary>
    public static readonly IReadOnlyList<string> MELEE_ANIMATIONS = ["equip", "swingWeak", "swingStrong"];
    /// <summary>
    /// Also the fallback list; its "use" is the clip Dress plays before a piece of clothing is
    /// marked worn.
    /// </summary>
    public static readonly IReadOnlyList<string> ITEM_ANIMATIONS = ["equip", "use"];
    public static readonly IReadOnlyList<string> GUN_ANIMATIONS = ["equip", "reload", "cock", "startSprint", "startAttach"];
    public static readonly IReadOnlyList<string> HOLD_ANIMATIONS = ["equip", "start", "stop"];
    public static readonly IReadOnlyList<string> OPTIC_ANIMATIONS = ["equip", "startLook", "stopLook"];
    public static readonly IReadOnlyList<string> REFILLABLE_ANIMATIONS = ["equip", "use", "drink"];
    public static readonly IReadOnlyList<string> CHART_ANIMATIONS = ["equip"];

    /// <summary>
    /// An id without definition has type -1, which matches no case and so gets ITEM_ANIMATIONS
    /// rather than an error. A new type whose behaviour plays other clips needs its own case, or
    /// its list will not name them for removal.
    /// </summary>
    public static IReadOnlyList<string> getAnimations(int id) => ItemType.getType(id) switch
    {
        (int)EItemType.gun => GUN_ANIMATIONS,
        (int)EItemType.melee => MELEE_ANIMATIONS,
        (int)EItemType.mechanic => HOLD_ANIMATIONS,
        (int)EItemType.interactive => OPTIC_ANIMATIONS,
        (int)EItemType.reusable => REFILLABLE_ANIMATIONS,
        (int)EItemType.map => CHART_ANIMATIONS,
        _ => ITEM_ANIMATIONS,
    };

    /// <summary>The item whose arm clips this item shares (itself unless listed); for scripts.</summary>
    public static int getSource(int id) => id switch
    {
        >= 2 and <= 9 or >= 11 and <= 19 => 1,
        10 => 0,
        >= 2001 and <= 2006 or >= 3000 and <= 3005 => 2000,
        >= 4001 and <= 4020 => 4000,
        >= 5001 and <= 5021 => 5000,
        8002 or 8009 or 8013 or 8014 => 8000,
        8008 => 8001,
        8011 or 8017 => 8003,
        8012 or 8019 => 8004,
        8006 or 8018 => 8005,
        13004 or 13005 or 13017 => 13003,
        13006 or 13008 => 13001,
        13009 or 13010 or 13018 => 13007,
        >= 13011 and <= 13016 or >= 14002 and <= 14013 or >= 14020 and <= 14033 or 15002 or 15005 or 15008 => 14001,
        >= 14014 and <= 14019 or 15001 => 14000,
        15003 or 15004 or 15006 or 15007 or 15009 => 15000,
        16001 or 16005 or 16007 or >= 16009 and <= 16014 or 16018 or 16019 or >= 16022 and <= 16025 or 16027 or 16028 or
            >= 17000 and <= 17002 or >= 17004 and <= 17010 or 17012 or 17013 or >= 17015 and <= 17017 or >= 17019 and <= 17021 => 16000,
        16002 or 16026 or 17011 or 17014 or 17018 => 17003,
        16006 or 16008 or >= 22000 and <= 22004 => 16003,
        16016 or 16017 => 16015,
        16020 or 16021 => 16004,
        >= 23001 and <= 23006 => 23000,
        23008 => 23007,
        _ => id,
    };
}
