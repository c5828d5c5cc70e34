namespace Tarnvel;

/// <summary>Item type numbers; they are fixed (stored in saves) and skip 1 and 6.</summary>
public enum EItemType
{
    hat = 0,
    backpack = 2,
    vest = 3,
    shirt = 4,
    pants = 5,
    gun = 7,
    melee = 8,
    sight = 9,
    magazine = 10,
    grip = 11,
    barrel = 12,
    medic = 13,
    food = 14,
    water = 15,
    barricade = 16,
    structure = 17,
    craftable = 18,
    useless = 19,
    car = 20,
    mechanic = 21,
    seed = 22,
    throwable = 23,
    interactive = 24,
    projectile = 25,
    reusable = 26,
    fertilizer = 27,
    map = 28,
    building = 29,
}
