using System.Globalization;

namespace Tarnvel;

/// <summary>Finds the per-kind statistics of an item id for the stat tables.</summary>
internal static class StatsLookup
{
    /// <summary>The item's statistics when they are of kind <typeparamref name="T"/>, else null; an id without definition is an error.</summary>
    public static T? OfDefined<T>(int id) where T : UseableStats =>
        ItemsLoader.GetItem(id) is { } data
            ? data.useableStats as T
            : throw new KeyNotFoundException("No item has the id " + id.ToString(CultureInfo.InvariantCulture) + ".");

    /// <summary>The item's statistics of kind <typeparamref name="T"/>; an error for an id of another kind.</summary>
    public static T Require<T>(int id) where T : UseableStats =>
        OfDefined<T>(id) ?? throw new InvalidOperationException(
            "Item " + id.ToString(CultureInfo.InvariantCulture) + " has no " + typeof(T).Name + ".");
}
