using System.Globalization;

namespace Tarnvel;

/// <summary>
/// What the consumables of the first item list did, fixed per id. The game no longer reads it;
/// scripts may, by name. An id the table does not hold is an error.
/// </summary>
public static class ConsumeableStatsOld
{
    private sealed record Old(int Food, int Water, int Health, int Stamina, int Sickness, int Drug, int Pain, bool Bleeding, bool Bones);

    private static readonly Dictionary<int, Old> Table = new()
    {
        [13000] = new(0, 0, 10, 0, 0, 0, 0, true, false),
        [13001] = new(0, 0, 5, 0, 0, 0, 0, true, false),
        [13002] = new(0, 0, 50, 0, 0, 0, 0, true, true),
        [13003] = new(0, 0, 0, 0, 0, 0, 60, false, false),
        [14000] = new(30, 5, 0, 0, 0, 0, 0, false, false),
        [14001] = new(25, 15, 0, 0, 0, 0, 0, false, false),
        [14002] = new(10, 5, 0, 5, 0, 0, 0, false, false),
        [14003] = new(15, 0, 0, 0, 20, 0, 0, false, false),
    };

    private static Old Of(int id) => Table.TryGetValue(id, out Old? item)
        ? item
        : throw new KeyNotFoundException("The first item list had no consumable " + id.ToString(CultureInfo.InvariantCulture) + ".");

    public static int getDrug(int id) => Of(id).Drug;
    public static int getFood(int id) => Of(id).Food;
    public static int getSickness(int id) => Of(id).Sickness;
    public static int getStamina(int id) => Of(id).Stamina;
    public static int getWater(int id) => Of(id).Water;
    public static int getHealth(int id) => Of(id).Health;
    public static int getPain(int id) => Of(id).Pain;
    public static bool getBleeding(int id) => Of(id).Bleeding;
    public static bool getBones(int id) => Of(id).Bones;
}
