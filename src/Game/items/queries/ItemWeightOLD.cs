namespace Tarnvel;

/// <summary>
/// The weights of the first item list in grams, fixed per id. The game no longer reads them; scripts
/// may, by name.
/// </summary>
public static class ItemWeightOLD
{
    private static readonly Dictionary<int, int> Table = new()
    {
        [7000] = 1000, [7001] = 3500, [7002] = 4000, [7003] = 2800, [7004] = 1000, [7005] = 3000, [7006] = 3500, [7007] = 3000, [7008] = 4500,
        [8000] = 2000, [8001] = 500, [8002] = 800, [8003] = 1000, [8004] = 1500, [8005] = 2500, [8006] = 1200, [8007] = 300,
        [13000] = 50, [13001] = 30, [13002] = 500, [13003] = 50, [14000] = 400, [14001] = 400, [14002] = 200, [14003] = 500,
    };

    /// <summary>The weight of one unit in grams; <see cref="ItemWeight.NO_ITEM"/> for an id the first list did not have.</summary>
    public static int getWeight(int id) => Table.TryGetValue(id, out int grams) ? grams : ItemWeight.NO_ITEM;

    /// <summary>The same text as <see cref="ItemWeight.getText"/>.</summary>
    public static string getText(int amount) => ItemWeight.getText(amount);
}
