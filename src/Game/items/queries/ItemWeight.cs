using System.Globalization;

namespace Tarnvel;

/// <summary>Item weights in grams, and weights as display text.</summary>
public static class ItemWeight
{
    /// <summary>What <see cref="getWeight"/> gives for an id without definition.</summary>
    public const int NO_ITEM = -1000;

    /// <summary>The weight of one unit in grams; <see cref="NO_ITEM"/> for an id without definition.</summary>
    public static int getWeight(int id) => ItemsLoader.GetItem(id)?.itemStats is { } stats ? stats.weight : NO_ITEM;

    /// <summary>
    /// Grams as kilograms with two decimals (cut, not rounded), "1.23kg", or in pounds, "2.706 lb",
    /// by the metric option.
    /// </summary>
    public static string getText(int amount)
    {
        float kilograms = (float)Math.Floor(amount / 10.0) / 100f;
        return GameSettings.cachedMetric
            ? kilograms.ToString("G7", CultureInfo.InvariantCulture) + "kg"
            : (kilograms * 2.2f).ToString("G7", CultureInfo.InvariantCulture) + " lb";
    }
}
