namespace Tarnvel;

/// <summary>The built-in loot categories; <see cref="Custom"/> means the entry names its own.</summary>
public enum lootType
{
    Custom = 0,
    civilian = 1,
    farm = 2,
    food = 3,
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
    fire = 14,
    nature = 15,
    butcher = 16,
}
