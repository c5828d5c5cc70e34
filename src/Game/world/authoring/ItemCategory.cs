namespace Tarnvel;

/// <summary>The loot categories of loot points; the names name the points.</summary>
public enum ItemCategory
{
    civilian = 0,
    farm = 1,
    food = 2,
    fire = 3,
    police = 4,
    medical = 5,
    construction = 6,
    garage = 7,
    gear = 8,
    military = 9,
    rare = 10,
    clothes = 11,
    botanist = 12,
    militia = 13,
    butcher = 14,
    nature = 15,
}
