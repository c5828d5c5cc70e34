using System.Globalization;

namespace Tarnvel;

/// <summary>
/// The melee statistics of the first item list, fixed per id. The game no longer reads them; scripts
/// may, by name. An id the table does not hold is an error.
/// </summary>
public static class MeleeStatsOld
{
    private static readonly Dictionary<int, (int Damage, float Range)> Table = new()
    {
        [8000] = (40, 2.2f), [8001] = (10, 1.6f), [8002] = (35, 2f), [8003] = (25, 2.2f),
        [8004] = (30, 2f), [8005] = (35, 2.2f), [8006] = (20, 1.8f), [8007] = (15, 1.6f),
    };

    private static (int Damage, float Range) Of(int id) => Table.TryGetValue(id, out var melee)
        ? melee
        : throw new KeyNotFoundException("The first item list had no melee weapon " + id.ToString(CultureInfo.InvariantCulture) + ".");

    public static int getDamage(int id) => Of(id).Damage;

    public static float getRange(int id) => Of(id).Range;
}
